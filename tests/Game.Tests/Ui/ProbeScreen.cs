using BriskUI;
using Hearth.Platform;
using UI;

namespace Hearthlands.Tests.Ui;

/// <summary>
/// A screen a test registers under a template path the game opens: it remembers its name and its show
/// arguments, and its close button goes back as every screen's does. Only the button takes the pointer.
/// </summary>
internal sealed class ProbeScreen : UIBehaviour
{
    public string Name { get; private set; } = "";
    public IReadOnlyList<object?> Args { get; private set; } = [];

    public override void OnUIShow(IReadOnlyList<object?> args) => Args = args;

    public static Func<SceneObject?, SceneObject> Template(string name) => parent =>
    {
        var root = Kit.Node(parent, name, 1080, 1920).AtCentre(0.5f, 0.5f);
        Kit.Button(root, "CloseBtn", 200, 120, Palette.Green, () => ModMenu.Ins?.Back(true)).At(1, 0, -40, 40);
        root.AddBehaviour(new ProbeScreen { Name = name });
        return root;
    };
}
