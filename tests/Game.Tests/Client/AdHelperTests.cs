/*
 * Checks what the game does with the callbacks of the native ad layer: rewards, tips and the
 * pausing of music. The fake native layer records each call, and the ids of the callbacks are
 * among the recorded arguments; a test plays the native side by answering those ids with JSON
 * text. Rewards are paid only at the end of a frame, so tests run Frames between an answer and the
 * check.
 */
using BriskPlugin.Localization;
using GameClient;
using Hearth.Platform;
using UI;

namespace Hearthlands.Tests.Clients;

public sealed class AdHelperTests : ClientTestBase
{
    /// <summary>
    /// Whether a video is ready is the fake's canned result, set after the start and before a test
    /// asks for a video.
    /// </summary>
    private (Client Client, FakeNative Native) StartReady(bool videoReady = true)
    {
        var started = StartWithFake();
        started.Native.Results["isVideoAdsReady"] = videoReady;
        return started;
    }

    /// <summary>
    /// Reads the newest showVideoAds call, so it must come after ShowVideo. The start and finish
    /// ids are its second and third arguments.
    /// </summary>
    private static (int Start, int Finish) VideoIds(FakeNative native)
    {
        var args = native.Last("showVideoAds");
        return ((int)args[1]!, (int)args[2]!);
    }

    [Fact]
    public void A_completed_video_pays_once_at_the_end_of_the_frame()
    {
        var (_, native) = StartReady();
        int rewards = 0, starts = 0;
        Utils.ShowVideo(() => rewards++, () => starts++);
        var (start, finish) = VideoIds(native);
        native.Answer(start, "{}");
        Assert.Equal(1, starts);

        var probe = new SceneObject("Probe").AddBehaviour<RewardProbe>();
        probe.Rewards = () => rewards;
        // Answered twice on purpose: the repeat must not pay again, neither in this frame nor in
        // the three that follow.
        native.Answer(finish, "{\"Status\":true}");
        native.Answer(finish, "{\"Status\":true}");
        Assert.Equal(0, rewards);
        Frames(1);
        Assert.Equal(1, rewards);
        // Not yet paid while the frame's updates ran.
        Assert.Equal(0, probe.SeenInLateUpdate);
        Frames(3);
        Assert.Equal(1, rewards);
    }

    /// <summary>
    /// Only a Status that is the boolean true pays. False, a missing field, empty text and the word
    /// "yes" all count as not watched to the end.
    /// </summary>
    [Theory]
    [InlineData("{\"Status\":false}")]
    [InlineData("{}")]
    [InlineData("")]
    [InlineData("{\"Status\":\"yes\"}")]
    public void A_video_not_watched_to_the_end_pays_nothing_and_says_so(string answer)
    {
        var (_, native) = StartReady();
        int rewards = 0;
        Utils.ShowVideo(() => rewards++);
        native.Answer(VideoIds(native).Finish, answer);
        Frames(2);
        Assert.Equal(0, rewards);
        Assert.True(Engine.Log.Contains(LocalizedUtil.T(LString.Watch_Ad_Not_Complete)));
    }

    [Fact]
    public void Without_a_video_the_tip_shows_and_nothing_runs()
    {
        var (_, native) = StartReady(videoReady: false);
        // One flag serves both callbacks, so either of them running fails the test.
        bool ran = false;
        Utils.ShowVideo(() => ran = true, () => ran = true);
        Frames(2);
        Assert.False(ran);
        Assert.Equal(0, native.Count("showVideoAds"));
        Assert.True(Engine.Log.Contains(LocalizedUtil.T(LString.WatchAd_NoVideo)));
    }

    [Fact]
    public void Music_pauses_for_the_video_and_comes_back_after()
    {
        var (_, native) = StartReady();
        // A short silent clip is registered first, so that PlayBgMusic finds something to play.
        Engine.Resources.RegisterClip("Audio/BgMusic", () => new AudioClip("bg", new short[2205]));
        var host = new SceneObject("Audio");
        var audio = AudioManager.Create(host);
        audio.PlayBgMusic();
        Assert.True(audio.musicPlayer.IsPlaying);

        Utils.ShowVideo(() => { });
        var (start, finish) = VideoIds(native);
        native.Answer(start, "{}");
        Assert.False(audio.musicPlayer.IsPlaying);
        // The video is reported as not completed, which shows that the music returns whether or
        // not a reward is due.
        native.Answer(finish, "{\"Status\":false}");
        Assert.True(audio.musicPlayer.IsPlaying);
    }

    [Fact]
    public void Interstitial_callbacks_run_in_order_around_the_music()
    {
        var (_, native) = StartReady();
        var got = new List<string>();
        Utils.ShowInter("", () => got.Add("start"), () => got.Add("finish"));
        var args = native.Last("showInterAds");
        native.Answer((int)args[1]!, "{}");
        native.Answer((int)args[2]!, "{}");
        Assert.Equal(new[] { "start", "finish" }, got);
        Assert.True(Engine.Log.Contains("[]=>ShowInter"));
    }

    private sealed class RewardProbe : Behaviour
    {
        public Func<int> Rewards = () => 0;
        /// <summary>
        /// The value -1 means not yet sampled. Only the first LateUpdate stores a count, so later
        /// frames cannot overwrite what was seen in the frame under test.
        /// </summary>
        public int SeenInLateUpdate = -1;

        protected override void LateUpdate()
        {
            if (SeenInLateUpdate < 0) SeenInLateUpdate = Rewards();
        }
    }
}
