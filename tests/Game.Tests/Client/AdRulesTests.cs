/*
 * Tests ad rules that depend on saved game state or on server settings, using a whole economy
 * world with a fake native layer. The tests call the same entry points as the game and then count
 * the native calls or statistics that come out.
 */
using GameClient;
using Hearthlands.Tests.Economy;

namespace Hearthlands.Tests.Clients;

/// <summary>The ad rules that hang on the game state: the day's watched-ad flag, banners after the tutorial, frequencies.</summary>
public sealed class AdRulesTests : IDisposable
{
    private readonly EconomyWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Plays a whole video: makes it ready, answers the start id and then the finish id with the
    /// given text, and steps the host so that a reward due at the end of the frame has been paid on
    /// return.
    /// </summary>
    private void Video(string finish, Action reward)
    {
        _w.Native.Results["isVideoAdsReady"] = true;
        Utils.ShowVideo(reward);
        var args = _w.Native.Last("showVideoAds");
        _w.Native.Answer((int)args[1]!, "{}");
        _w.Native.Answer((int)args[2]!, finish);
        _w.Host.Step(2);
    }

    [Fact]
    public void A_cut_short_video_still_counts_as_watched_today_once()
    {
        int rewards = 0;
        Video("{\"Status\":false}", () => rewards++);
        Assert.True(_w.Sign.IsWatchedAD);
        Video("{\"Status\":true}", () => rewards++);
        Assert.Equal(1, rewards);
        // Two videos ended, but the statistic is sent only for the first one of the day.
        Assert.Single(_w.Stats, s => s == "每日观看过广告:类型=看过");
    }

    [Fact]
    public void Banners_wait_for_the_end_of_the_tutorial()
    {
        GameData.IsGuideDone = false;
        Client.Ins!.Ads.ShowBanner("");
        Client.Ins.Ads.HideBanner();
        // The sum is zero only if neither a show nor a hide reached the native layer.
        Assert.Equal(0, _w.Native.Count("showBannerAds") + _w.Native.Count("hideBannerAds"));
        GameData.IsGuideDone = true;
        Client.Ins.Ads.ShowBanner("");
        Client.Ins.Ads.HideBanner();
        Assert.Equal((1, 1), (_w.Native.Count("showBannerAds"), _w.Native.Count("hideBannerAds")));
    }

    [Fact]
    public void Interstitials_follow_the_server_frequencies()
    {
        // Sets the frequency of "p" to 3, so of nine calls the third, sixth and ninth show an ad.
        Client.Ins!.Config.OnConfigInited(new BriskPlugin.Data.Json.JObject { ["InterAd"] = new BriskPlugin.Data.Json.JObject { ["p"] = 3 } });
        var shown = new List<int>();
        for (int i = 1; i <= 9; i++)
        {
            int before = _w.Native.Count("showInterAds");
            Utils.ShowInter("p");
            if (_w.Native.Count("showInterAds") > before) shown.Add(i);
        }

        Assert.Equal(new[] { 3, 6, 9 }, shown);
        int start = _w.Native.Count("showInterAds");
        for (int i = 0; i < 10; i++) Utils.ShowInter("other");
        // A name without a frequency of its own is still held back: ten calls add a single ad.
        Assert.Equal(start + 1, _w.Native.Count("showInterAds"));
        Utils.ShowInter("");
        Utils.ShowInter("");
        Assert.Equal(start + 3, _w.Native.Count("showInterAds"));
    }
}
