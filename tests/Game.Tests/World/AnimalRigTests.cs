/*
 * Checks the rig operations against a table of cases, each written as text: the parameters before,
 * the changes in the order they are raised, and the parameters after. Set writes the starting text
 * into the animator, the operation runs while a listener records changes, and Show turns values
 * back into the same text for comparison. The wording and order in the table must therefore match
 * what Show prints. A last test covers the values a freshly spawned animal has.
 */
using Hearth.Platform;
using UI;

namespace Hearthlands.Tests.World;

/// <summary>
/// What each rig operation sets: exactly the parameters of its rig, in order, and nothing else. Each case starts
/// from values chosen so that every set is a change, and so that a parameter an operation must leave alone
/// would show if it were touched.
/// </summary>
public sealed class AnimalRigTests
{
    /// <summary>
    /// Start, Changes and End are name=value pairs parted by single spaces. Changes may name a
    /// parameter twice, as it lists events and not a final state. Returns is null for operations
    /// that return nothing.
    /// </summary>
    public sealed record Case(string Rig, string Op, string Start, string Changes, string End, bool? Returns);

    public static TheoryData<Case> Cases() => new(
    [
        // Rig I: "Speed_f", "Eat_b"
        new("I", "PlayIdle", "Speed_f=0.3 Eat_b=True", "Speed_f=0", "Speed_f=0 Eat_b=True", null),
        new("I", "PlayWalk", "Speed_f=0 Eat_b=True", "Speed_f=0.6", "Speed_f=0.6 Eat_b=True", null),
        new("I", "PlayRun", "Speed_f=0.6 Eat_b=True", "Speed_f=1", "Speed_f=1 Eat_b=True", null),
        new("I", "PlayEat", "Speed_f=0.6 Eat_b=False", "Speed_f=0 Eat_b=True", "Speed_f=0 Eat_b=True", null),
        new("I", "ResetAnim", "Speed_f=0.6 Eat_b=True", "Speed_f=0 Eat_b=False", "Speed_f=0 Eat_b=False", null),
        new("I", "InteractWithPlayer", "Speed_f=0.6 Eat_b=True", "Speed_f=0 Eat_b=False Speed_f=1", "Speed_f=1 Eat_b=False", true),
        // Rig II: "isWalking", "isEating", "isDead"
        new("II", "PlayIdle", "isWalking=True isEating=True isDead=True", "isWalking=False isEating=False isDead=False", "isWalking=False isEating=False isDead=False", null),
        new("II", "PlayWalk", "isWalking=False isEating=True isDead=True", "isWalking=True isEating=False isDead=False", "isWalking=True isEating=False isDead=False", null),
        new("II", "PlayRun", "isWalking=False isEating=True isDead=True", "isWalking=True isEating=False isDead=False", "isWalking=True isEating=False isDead=False", null),
        new("II", "PlayEat", "isWalking=True isEating=False isDead=True", "isWalking=False isDead=False isEating=True", "isWalking=False isEating=True isDead=False", null),
        new("II", "ResetAnim", "isWalking=True isEating=True isDead=True", "isWalking=False isEating=False isDead=False", "isWalking=False isEating=False isDead=False", null),
        new("II", "InteractWithPlayer", "isWalking=True isEating=True isDead=True", "isWalking=False isEating=False isDead=False", "isWalking=False isEating=False isDead=False", false),
    ]);

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_operation_sets_exactly_its_rigs_parameters(Case c)
    {
        using var world = new AnimalWorld();
        // A fox carries rig I, a cow rig II.
        var a = world.Spawn(c.Rig == "I" ? 1012 : 1009);
        var rig = a.GetBehaviour<IAnimalAnimation>()!;
        var animator = a.GetBehaviour<Animator>()!;
        Assert.Equal(c.Rig == "I" ? typeof(AnimalAnimation_I) : typeof(AnimalAnimation_II), rig.GetType());
        // End is compared as joined text, so these names must stand in the order the table uses.
        string[] names = c.Rig == "I" ? ["Speed_f", "Eat_b"] : ["isWalking", "isEating", "isDead"];
        // Has to come before the listener is attached, or the starting values would be recorded as
        // changes of the operation.
        Set(animator, c.Start);

        var changes = new List<string>();
        // The value is read as the event is raised, so a parameter set twice is recorded with both
        // values.
        animator.ParameterChanged += n => changes.Add(Show(animator, n));
        // Stays null unless the operation gives an answer, which sets "no result" apart from
        // false.
        bool? returned = null;
        switch (c.Op)
        {
            case "PlayIdle": rig.PlayIdle(); break;
            case "PlayWalk": rig.PlayWalk(); break;
            case "PlayRun": rig.PlayRun(); break;
            case "PlayEat": rig.PlayEat(); break;
            case "ResetAnim": rig.ResetAnim(); break;
            case "InteractWithPlayer": returned = rig.InteractWithPlayer(); break;
        }

        Assert.Equal(c.Changes, string.Join(' ', changes));
        Assert.Equal(c.End, string.Join(' ', names.Select(n => Show(animator, n))));
        Assert.Equal(c.Returns, returned);
        // Sorted on both sides, since only the set of names matters here: an operation that wrote
        // to a misspelt or foreign parameter would add a name.
        Assert.Equal(names.Order(), animator.ParameterNames.Order());
    }

    /// <summary>
    /// The text picks the type: "True" parses as a bool, while "0.3" and even "0" do not and become
    /// floats. Parsing is culture-free, so the decimal point reads the same on any machine.
    /// </summary>
    private static void Set(Animator animator, string state)
    {
        foreach (var pair in state.Split(' '))
        {
            var (name, value) = (pair.Split('=')[0], pair.Split('=')[1]);
            if (bool.TryParse(value, out var b)) animator.SetBool(name, b);
            else animator.SetFloat(name, float.Parse(value, System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// The reverse of Set. Speed_f is the only float in either rig, and 0.6 must print as "0.6" and
    /// not "0,6" to match the table.
    /// </summary>
    private static string Show(Animator animator, string name) =>
        name == "Speed_f"
            ? $"{name}={animator.GetFloat(name).ToString(System.Globalization.CultureInfo.InvariantCulture)}"
            : $"{name}={animator.GetBool(name)}";

    /// <summary>
    /// Pins the state before any operation: the names are declared at spawn, with speed at zero and
    /// the flags off. Expected names are listed in sorted order to match Order().
    /// </summary>
    [Fact]
    public void A_new_animal_rests_with_its_rigs_parameters_declared()
    {
        using var world = new AnimalWorld();
        var fox = world.Spawn(1012).GetBehaviour<Animator>()!;
        var cow = world.Spawn(1009).GetBehaviour<Animator>()!;
        Assert.Equal(["Eat_b", "Speed_f"], fox.ParameterNames.Order());
        Assert.Equal(0f, fox.GetFloat("Speed_f"));
        Assert.False(fox.GetBool("Eat_b"));
        Assert.Equal(["isDead", "isEating", "isWalking"], cow.ParameterNames.Order());
        Assert.False(cow.GetBool("isWalking") || cow.GetBool("isEating") || cow.GetBool("isDead"));
    }
}
