/*
 * Checks the toast, the wait tip, the curtain and the audio channels on a bare host, without
 * booting the game, and that the generated clips and icons have real content. The boot callback
 * registers the UI and creates its root, which the static Ins objects rely on. Timed behaviour is
 * tested by stepping the host's clock to just before and just after the expected moment.
 */
using BriskUI;
using Hearth.Platform;
using Hearth.Testing;
using UI;

namespace Hearthlands.Tests.Ui;

public sealed class OverlayAudioTests : IDisposable
{
    private readonly HeadlessHost _host = new(boot: e =>
    {
        GameUi.Register(e);
        GameUi.EnsureRoot(e);
    });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Goes through the host's current engine at each read, so it still works after a restart.
    /// </summary>
    private List<string> Played => ((SilentAudioOutput)_host.Engine.Backend.AudioOutput).Played.Select(p => p.Clip).ToList();

    /// <summary>
    /// The second text comes at 1.0 s and still shows 1.5 s later, when a run counted from the
    /// first would be 2.5 s old. At 2.1 s it is gone, so a run lasts between 1.5 and 2.1 seconds.
    /// </summary>
    [Fact]
    public void ToastRestartsWithTheNewTextAndHidesAfterItsRun()
    {
        CommonTip.Show("first");
        _host.StepSeconds(1.0f);
        Assert.Equal("first", CommonTip.Current);
        CommonTip.Show("second");
        var tip = CommonTip.Ins!;
        Assert.Equal(0f, tip.group.Alpha);
        _host.StepSeconds(1.5f);
        Assert.Equal("second", CommonTip.Current);
        Assert.Contains("second", _host.Engine.LastFrame.Texts);
        _host.StepSeconds(0.6f);
        Assert.Equal("", CommonTip.Current);
        Assert.False(tip.GameObject.ActiveSelf);
        CommonTip.Show("third");
        // The hidden toast object is used again, not built anew.
        Assert.Same(tip, CommonTip.Ins);
    }

    [Fact]
    public void AToastIsOpaqueEnoughToReadOverButtons()
    {
        CommonTip.Show("Unlock the earlier lands first");
        _host.StepSeconds(0.5f);
        // Single also demands that the toast draws exactly one rectangle.
        var pill = _host.Engine.LastFrame.Ui.Single(c => c.Kind == UiDrawKind.Rect && c.Source!.EndsWith("CommonTip", StringComparison.Ordinal));
        Assert.True(pill.Color.A >= 0.95f, $"the toast is drawn at alpha {pill.Color.A}: what lies under it shows through");
    }

    /// <summary>
    /// Hiding at 0.9 s must cancel the pending appearance: 1.5 s later the tip is still invisible.
    /// The second Show starts a new delay and is fully visible after 1.3 s.
    /// </summary>
    [Fact]
    public void WaitTipHiddenWithinASecondNeverShows()
    {
        WaitTip.Show();
        _host.StepSeconds(0.9f);
        Assert.Equal(0f, WaitTip.Ins!.group.Alpha);
        WaitTip.Hide();
        _host.StepSeconds(1.5f);
        Assert.False(WaitTip.Ins!.GameObject.ActiveSelf);
        Assert.Equal(0f, WaitTip.Ins!.group.Alpha);

        WaitTip.Show();
        _host.StepSeconds(1.3f);
        Assert.Equal(1f, WaitTip.Ins!.group.Alpha, 3);
    }

    /// <summary>
    /// The one second covers both halves: "out" has come by 0.55 s and "in" by 1.1 s, each once,
    /// and then the curtain is switched off.
    /// </summary>
    [Fact]
    public void CurtainFadesOutThenInAndCallsBothCallbacks()
    {
        var calls = new List<string>();
        Black.Ins!.FadeOutIn(1f, () => calls.Add("out"), () => calls.Add("in"));
        _host.StepSeconds(0.55f);
        Assert.Equal(new[] { "out" }, calls);
        _host.StepSeconds(0.55f);
        Assert.Equal(new[] { "out", "in" }, calls);
        Assert.False(Black.Ins.GameObject.ActiveSelf);
    }

    [Fact]
    public void ChannelsKeepTheirVolumesAndDropSoundsWhenSilent()
    {
        var audio = AudioManager.Ins!;
        audio.sfxPlayer.SetEnable(false);
        audio.sfxPlayer.Play("Audio/click");
        Assert.DoesNotContain("Audio/click", Played);

        // A silent channel stays silent after a restart; switching it on restores its default, not the last volume.
        audio.gameSoundPlayer.Vol = 0.2f;
        _host.Restart();
        // The UI is set up again on the restarted engine, and AudioManager.Ins is read afresh,
        // before the saved volumes are checked.
        GameUi.Register(_host.Engine);
        GameUi.EnsureRoot(_host.Engine);
        audio = AudioManager.Ins!;
        Assert.Equal(0f, audio.sfxPlayer.Vol);
        Assert.Equal(0.2f, audio.gameSoundPlayer.Vol, 3);
        audio.sfxPlayer.SetEnable(true);
        Assert.Equal(audio.sfxPlayer.defaultVol, audio.sfxPlayer.Vol);

        audio.PlaySound(MusicType.GameMusic);
        audio.PlaySound(MusicType.GameMusic);
        // Asking for the same music twice starts the clip twice.
        Assert.Equal(2, Played.Count(c => c == "Audio/GameMusic"));
        Assert.True(audio.gameSoundPlayer.IsPlaying);
        audio.sfxPlayer.Play("Sound/TreeGrow");
        Assert.Contains("Sound/TreeGrow", Played);
    }

    /// <summary>
    /// Guards against silent clips and blank icons: a clip needs over 100 samples and one beyond
    /// 1000 either way.
    /// </summary>
    [Fact]
    public void EveryClipAndIconIsMade()
    {
        foreach (var path in Synth.ClipPaths())
        {
            var clip = _host.Engine.Resources.LoadClip(path);
            Assert.True(clip is { Samples.Length: > 100 }, path);
            Assert.Contains(clip!.Samples, s => Math.Abs((int)s) > 1000);
        }

        foreach (var name in IconAtlas.KnownNames())
        {
            var s = _host.Engine.Resources.LoadSprite("Sprites/" + name);
            Assert.True(s != null, name);
            int opaque = 0;
            // Looks at the fourth byte of each pixel, its opacity. A 64 by 64 icon has 4096 pixels
            // and needs more than 512 of them above 200.
            for (int i = 3; i < s!.Pixels.Length; i += 4) if (s.Pixels[i] > 200) opaque++;
            Assert.True(opaque > s.Width * s.Height / 8, name + " is nearly empty");
        }
    }
}
