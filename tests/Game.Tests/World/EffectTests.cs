/*
 * Runs the one-shot effects, the heart tip, the gift button and the jump text on a headless
 * engine, and checks the effect spawner inside the full game scene. EffectTests boots an engine
 * with the world's templates and puts its own objects into the empty scene, while
 * EffectSpawnerTests starts the whole game and finds the spawner there. Time moves only when a
 * test steps the host or plays input, so the lifetimes checked are simulated seconds. An effect is
 * a root object carrying its particle renderers and a ParticleBurst whose Duration says when it
 * should be gone.
 */
using System.Numerics;
using Hearth.Platform;
using Hearth.Testing;
using UI;

namespace Hearthlands.Tests.World;

public sealed class EffectTests : IDisposable
{
    // Meshes this small go to the window in one shared batch per frame instead of one draw call each.
    private const int BatchedVertexLimit = 1024;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets its own engine
    /// and Dispose ends it; nothing shown in one case is left over in the next.
    /// </summary>
    private readonly HeadlessHost _host = new(e => WorldTemplates.Register(e));

    public void Dispose() => _host.Dispose();

    private EffectController Controller() => new SceneObject("EffectController").AddBehaviour<EffectController>();

    /// <summary>
    /// The water row is the one whose expected place differs from where it is shown: asked for at
    /// height 6 it stands at height 0, keeping x and z. The other three stay exactly where they are
    /// asked to be.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3> Effects => new()
    {
        // Effect, shown at, expected place, expected direction of its throw in the world (straight up for all).
        { "born", new Vector3(3, 0.5f, -2), new Vector3(3, 0.5f, -2), Vector3.UnitY },
        { "heart", new Vector3(-1, 2, 4), new Vector3(-1, 2, 4), Vector3.UnitY },
        { "grow", new Vector3(10, 1, 10), new Vector3(10, 1, 10), Vector3.UnitY },
        { "water", new Vector3(7, 6, -3), new Vector3(7, 0, -3), Vector3.UnitY },
    };

    /// <summary>
    /// The last arm takes whatever is not born, heart or grow, so a new row in the table needs its
    /// own arm here or it will run the water effect.
    /// </summary>
    private static SceneObject Show(EffectController fx, string effect, Vector3 pos) => effect switch
    {
        "born" => fx.ShowAnimalBornEffect(pos),
        "heart" => fx.ShowAnimalHeartEffect(pos),
        "grow" => fx.ShowItemGrowEffect(pos),
        _ => fx.ShowWaterPopEffect(pos),
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void EachEffectStandsWhereItIsShownThrowsUpwardStaysCheapAndRemovesItself(string effect, Vector3 at, Vector3 place, Vector3 throwUp)
    {
        var fx = Controller();
        var o = Show(fx, effect, at);
        // The effect is a root of the scene and not a child of the controller, so its local and
        // world positions are the same.
        Assert.Null(o.Parent);
        Assert.Equal(place, o.Transform.Position);
        // Turned −90° about x, the throwing effects point their own +z up; the heart throws along its +y unturned.
        var local = effect == "heart" ? Vector3.UnitY : Vector3.UnitZ;
        // The rotated axis is compared by distance because turning a vector by a quaternion leaves
        // small rounding errors; −90° about x takes (0, 0, 1) to (0, 1, 0).
        Assert.True(Vector3.Distance(throwUp, Vector3.Transform(local, o.Transform.Rotation)) < 1e-4f);
        if (effect == "heart") Assert.Equal(Quaternion.Identity, o.Transform.Rotation);

        var renderers = o.GetBehavioursInChildren<MeshRenderer>().ToList();
        Assert.InRange(renderers.Count, 8, 40);
        Assert.All(renderers, r => Assert.InRange(r.Mesh!.VertexCount, 1, BatchedVertexLimit));
        // The particles share at most three meshes between them, so a burst of up to 40 renderers
        // does not bring 40 meshes with it.
        Assert.InRange(renderers.Select(r => r.Mesh).Distinct().Count(), 1, 3);

        // A moment in, what is shown has gone up from where the effect stands.
        _host.StepSeconds(0.3f);
        // Particles that are hidden at this moment are left out, as their places would distort the
        // average height.
        var shown = renderers.Where(r => r.Visible).ToList();
        Assert.NotEmpty(shown);
        Assert.True(shown.Average(r => r.Transform.Position.Y) > place.Y + 0.2f, $"{effect} does not rise");

        var burst = o.GetBehaviour<ParticleBurst>()!;
        // The 0.3 s above have already run, so this wait ends 0.4 s after the burst's stated
        // duration.
        _host.StepSeconds(burst.Duration + 0.1f);
        Assert.True(o.IsDestroyed);
        Assert.DoesNotContain(_host.Engine.World.ActiveRenderers, r => renderers.Contains(r));
    }

    [Fact]
    public void EveryShowIsItsOwnBurst()
    {
        var fx = Controller();
        var a = fx.ShowAnimalHeartEffect(Vector3.Zero);
        _host.StepSeconds(0.5f);
        var b = fx.ShowAnimalHeartEffect(Vector3.Zero);
        Assert.NotSame(a, b);
        // The first heart is now 1.2 s old and the second 0.7 s, so the check holds only if a
        // heart lives longer than 0.7 s and a later show does not renew or cut short an earlier
        // one.
        _host.StepSeconds(0.7f);
        Assert.True(a.IsDestroyed);
        Assert.False(b.IsDestroyed);
    }

    [Fact]
    public void AHeartOverAnAnimalIsHitByATapWhereverItBobs()
    {
        var cam = new SceneObject("Camera");
        cam.Transform.Position = new Vector3(0, 4, -8);
        cam.Transform.LookAt(new Vector3(0, 1.5f, 0));
        cam.AddBehaviour<Camera>().FieldOfView = 30;
        var heart = _host.Engine.Resources.Instantiate(HeartTip.Template);
        heart.Transform.Position = new Vector3(0, 1.5f, 0);
        var probe = heart.AddBehaviour<TapProbe>();
        Assert.NotNull(heart.GetBehaviour<SphereCollider>());

        // The taps fall 0.37 s apart, at about 0.37, 0.74, 1.11 and 1.48 s, so they meet the heart
        // at different points of its bobbing; the collider has to move along with what is seen.
        for (int i = 0; i < 4; i++)
        {
            _host.StepSeconds(0.37f);
            _host.Input.TapOn(heart);
        }

        Assert.Equal(4, probe.Taps);
        // Beside the heart nothing is hit.
        var beside = cam.GetBehaviour<Camera>()!.WorldToScreenPoint(new Vector3(1.2f, 1.5f, 0));
        // This pixel shows a point 1.2 to the side at the heart's own height, so a collider much
        // wider than the heart would raise the count to five.
        _host.Input.TapPixels(new Vector2(beside.X, beside.Y));
        Assert.Equal(4, probe.Taps);
    }

    private sealed class TapProbe : Behaviour, IWorldTapHandler
    {
        public int Taps { get; private set; }
        public void OnWorldTap(RaycastHit hit) => Taps++;
    }

    [Fact]
    public void TheGiftButtonHoldsOneHiddenIconPerRewardAndTheJumpTextShowsTheLoveThenGoes()
    {
        var hud = UiRoot.NewObject("HUD");
        hud.Rect!.Stretch();
        var btn = _host.Engine.Resources.Instantiate("UI/GiftBtn", hud);
        foreach (var icon in new[] { "CoinIcon", "LoveIcon", "DiamondIcon" })
        {
            var o = btn.FindDeep(icon);
            Assert.NotNull(o);
            Assert.False(o!.ActiveSelf);
        }

        // The icons are hidden and the tap goes through the real input path, so the count also
        // shows that the button can be hit without an icon on it.
        int clicks = 0;
        btn.GetBehaviour<Button>()!.OnClick += () => clicks++;
        _host.Step(2);
        _host.Input.TapOn(btn);
        Assert.Equal(1, clicks);

        var jump = _host.Engine.Resources.Instantiate("JumpText", hud);
        var target = new SceneObject("Animal");
        // The amount is a BigInteger and the label must hold what the game's own formatter makes
        // of it, so a change of number format does not break this test.
        jump.GetBehaviour<JumpText>()!.Jump(target, new BigInteger(12500));
        _host.Step(2);
        Assert.Equal(GameClient.Utils.FormatBigInt(12500), jump.GetBehaviour<Label>()!.Text);
        Assert.NotEmpty(InputDriver.TextsShownBy(jump));
        _host.StepSeconds(0.6f);
        Assert.True(jump.IsDestroyed);
    }
}

public sealed class EffectSpawnerTests
{
    [Fact]
    public void TheWorldIsBuiltWithOneEffectSpawner()
    {
        using var game = new Ui.GameScene();
        Assert.True(EffectController.HasIns);
        // Only root objects are searched, so the spawner has to stay at the top of the scene for
        // this check to find it.
        Assert.Single(game.Engine.Scenes.ActiveScene.Roots, o => o.GetBehaviour<EffectController>() != null);
        var pop = EffectController.Ins.ShowWaterPopEffect(new Vector3(1, 3, 2));
        Assert.Equal(new Vector3(1, 0, 2), pop.Transform.Position);
    }
}
