/*
 * Follows a house ad from its fetch to its reward: the hours in which it is hidden, the dialog
 * with its picture, the picture cache, and how a new record replaces the held ad. Tests with a
 * game start the service, write the settings and play, then wait for the ad or its dialog, since
 * the fetch finishes while frames run. The service's House object is the lever: overrides set
 * before a fetch change what it answers, and its records show what the game asked for. The cache
 * lies in the data folder of _kit, so it outlives a restart within a test.
 */
using BriskPlugin.Data.Json;
using BriskPlugin.Localization;
using BriskUI;
using GameClient;
using Hearth.Platform;
using Hearthlands.Tests.GameCenter;
using Hearthlands.Tests.Ui;
using Hearthlands.TestService;
using UI;

namespace Hearthlands.Tests.Accounts;

public sealed class HouseAdTests : IDisposable
{
    private readonly HouseKit _kit = new();

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// A window is a pair of days and then a pair of hours, with days numbered from Sunday as 0.
    /// The last day belongs to the window but the end hour does not: with [9, 18], 17:30 is hidden
    /// and 18:30 is shown. A first day greater than the last wraps round the week, so [5, 2] covers
    /// 5, 6, 0, 1 and 2.
    /// </summary>
    [Theory]
    // Monday to Friday, 09:00 to 17:59.
    [InlineData("[[1, 5], [9, 18]]", DayOfWeek.Monday, 9, false)]
    [InlineData("[[1, 5], [9, 18]]", DayOfWeek.Friday, 17, false)]
    [InlineData("[[1, 5], [9, 18]]", DayOfWeek.Wednesday, 18, true)]
    [InlineData("[[1, 5], [9, 18]]", DayOfWeek.Tuesday, 8, true)]
    [InlineData("[[1, 5], [9, 18]]", DayOfWeek.Saturday, 12, true)]
    [InlineData("[[1, 5], [9, 18]]", DayOfWeek.Sunday, 12, true)]
    // The weekend, all day.
    [InlineData("[[6, 0], [0, 24]]", DayOfWeek.Saturday, 0, false)]
    [InlineData("[[6, 0], [0, 24]]", DayOfWeek.Sunday, 23, false)]
    [InlineData("[[6, 0], [0, 24]]", DayOfWeek.Friday, 23, true)]
    [InlineData("[[6, 0], [0, 24]]", DayOfWeek.Monday, 0, true)]
    // Friday to Tuesday, wrapping past Sunday.
    [InlineData("[[5, 2], [0, 24]]", DayOfWeek.Friday, 10, false)]
    [InlineData("[[5, 2], [0, 24]]", DayOfWeek.Sunday, 10, false)]
    [InlineData("[[5, 2], [0, 24]]", DayOfWeek.Tuesday, 10, false)]
    [InlineData("[[5, 2], [0, 24]]", DayOfWeek.Wednesday, 10, true)]
    [InlineData("[[5, 2], [0, 24]]", DayOfWeek.Thursday, 10, true)]
    // Wednesdays only.
    [InlineData("[[3, 3], [0, 24]]", DayOfWeek.Wednesday, 5, false)]
    [InlineData("[[3, 3], [0, 24]]", DayOfWeek.Thursday, 5, true)]
    [InlineData("[[3, 3], [0, 24]]", DayOfWeek.Tuesday, 5, true)]
    public void The_hide_window_hides_house_ads_on_its_days_and_hours(string window, DayOfWeek day, int hour, bool shown)
    {
        var time = AdShowTime.From(JArray.Parse(window))!;
        // 2026-12-06 is a Sunday.
        var local = new DateTime(2026, 12, 6, hour, 30, 0).AddDays((int)day);
        // Adding the number of the day to that Sunday gives the wanted date: Wednesday is 3, hence
        // 9 December. The minutes are always 30, so each row lies inside its hour and not on the
        // edge.
        Assert.Equal(shown, time.IsShowAt(local));
    }

    /// <summary>
    /// Both pairs must be there and hold whole numbers, with days from 0 to 6; Sunday is 0, so 7 is
    /// refused. A bad window gives null instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("[[1, 5]]")]
    [InlineData("[[1, \"5\"], [9, 18]]")]
    [InlineData("[[1, 7], [9, 18]]")]
    [InlineData("[[-1, 5], [9, 18]]")]
    [InlineData("[[1.5, 5], [9, 18]]")]
    public void A_broken_hide_window_hides_nothing(string window) => Assert.Null(AdShowTime.From(JArray.Parse(window)));

    [Fact]
    public void In_TV_mode_the_house_ad_shows_its_picture_and_QR_code_and_pays_its_reward_once()
    {
        var svc = _kit.StartService();
        _kit.Settings(tv: true, accounts: false);
        var game = _kit.Play();
        game.Engine.Until(() => ModMenu.Ins!.Top<ZuboAdDialog>() != null, 30, "the house ad");
        var dialog = ModMenu.Ins!.Top<ZuboAdDialog>()!;
        // Read in unscaled time right after the dialog is seen, as the start for measuring the
        // delay of the buttons.
        double shownAt = game.Engine.Time.UnscaledTime;
        // The buttons come after three seconds of the dialog (however long its picture takes to arrive).
        game.Engine.Until(() => dialog.backBtn.ActiveSelf || dialog.rewardBtn.ActiveSelf, 30, "the buttons");
        // The margins are there because the dialog and its buttons are each noticed only between
        // frames, a little after they appear.
        Assert.InRange(game.Engine.Time.UnscaledTime - shownAt, ZuboAdDialog.BackDelay - 0.05, ZuboAdDialog.BackDelay + 0.1);
        Assert.True(dialog.backBtn.ActiveSelf);
        // The picture arrives on its own schedule, so it is waited for separately from the
        // buttons.
        game.Engine.Until(() => dialog.qrImage.Sprite != null, 30, "the picture");
        var ad = dialog.Ad!;
        Assert.Equal((1, ZuboAdType.Install, false), (ad.ID, ad.ADType, ad.IsRewarded));
        // The dialog must show the very sprite the ad holds, not a second copy.
        Assert.Same(ad.ADTexture, dialog.adImage.Sprite);
        Assert.Equal((480, 300), (ad.ADTexture!.Width, ad.ADTexture.Height));
        Assert.True(dialog.installGroup.ActiveSelf);
        Assert.False(dialog.viewGroup.ActiveSelf);
        // The picture is kept in the cache under its ad id.
        var cached = Assert.Single(Directory.GetFiles(Path.Combine(_kit.Dir, AdImageCache.FolderName)));
        Assert.StartsWith("1_", Path.GetFileName(cached));

        // The balance before the tap. Comparing with the exact sum afterwards would catch a reward
        // that is paid twice, which a mere rise would not.
        int diamonds = game.Data.TotalDiamond;
        game.Tap(dialog.rewardBtn);
        game.Engine.Until(() => game.Data.TotalDiamond > diamonds, 30, "the reward");
        Assert.Equal(diamonds + AdsModule.HouseAdReward, game.Data.TotalDiamond);
        Assert.Equal(GameScene.T(LString.DIAMONDITEM_GETDIAMONDS, AdsModule.HouseAdReward), game.Toast);
        Assert.NotNull(MainBoard.Ins);
        // The service keeps its own count for each device, so this checks the claim on its side as
        // well as the diamonds in the game.
        Assert.Equal(1, svc.Service.House.RewardsGranted(NativeModule.GetDeviceID()));

        // Shown again, the claimed ad says so and does not ask the service.
        int asked = svc.Service.House.Requests.Count(r => r == "/api/Adv/get_adv_reward");
        ZuboAdDialog.Show(null);
        game.Host.Step(2);
        // Waits just past the delay, because the back button cannot be tapped before it appears.
        game.Wait(ZuboAdDialog.BackDelay + 0.2f);
        game.Tap(ModMenu.Ins.Top<ZuboAdDialog>()!.backBtn);
        Assert.Equal(GameScene.T(LString.ZuboAd_AlreadyRewarded), game.Toast);
        // Gives a request time to reach the service, so that an unchanged count really means none
        // was sent.
        game.Engine.For(0.3f);
        Assert.Equal(asked, svc.Service.House.Requests.Count(r => r == "/api/Adv/get_adv_reward"));
        _kit.Quit(game);

        // The next start knows the reward is claimed: no ad opens by itself.
        game = _kit.Play(null);
        game.Engine.Until(() => Client.Ins!.Ads.ZuboAds.AdInfo != null, 30, "the ad");
        Assert.True(Client.Ins!.Ads.ZuboAds.AdInfo!.IsRewarded);
        // The ad is already known here; the extra time gives a dialog the chance to open, so the
        // check below does not pass merely by being early.
        game.Wait(2f);
        Assert.Null(ModMenu.Ins!.Top<ZuboAdDialog>());
    }

    [Fact]
    public void Outside_TV_mode_the_ad_is_fetched_but_never_shown()
    {
        _kit.StartService();
        _kit.Settings(tv: false, accounts: false);
        var game = _kit.Play();
        game.Engine.Until(() => Client.Ins!.Ads.ZuboAds.AdInfo != null, 30, "the ad");
        // The callback throws, so a reward paid outside TV mode would fail the test by itself.
        Client.Ins!.Ads.ShowZuboAd(_ => throw new InvalidOperationException("no reward outside TV mode"));
        game.Wait(2f);
        Assert.Null(ModMenu.Ins!.Top<ZuboAdDialog>());
    }

    /// <summary>
    /// Each entry breaks a different rule. Fifty bytes of a PNG keep the signature and header,
    /// which take 33, so its size still reads as 64 by 64 while the pixel data is cut off. The
    /// oversized PNG is only two pixels high, so just its width passes the limit, by one. The last
    /// file is one byte over the allowed length.
    /// </summary>
    public static TheoryData<string, byte[]> BadPictures() => new()
    {
        { "not a picture", "<html>not a picture</html>"u8.ToArray() },
        { "a broken PNG", Hearth.Platform.Png.Encode(64, 64, new byte[64 * 64 * 4])[..50] },
        { "a PNG too large a side", Hearth.Platform.Png.Encode(ImageDecode.MaxSide + 1, 2, new byte[(ImageDecode.MaxSide + 1) * 2 * 4]) },
        { "a file too large", new byte[AdImageCache.MaxPictureBytes + 1] },
    };

    [Theory]
    [MemberData(nameof(BadPictures))]
    public void A_broken_or_oversized_picture_is_discarded_and_the_ad_opens_without_it(string what, byte[] bytes)
    {
        var svc = _kit.StartService();
        // Must be set before the game starts, which downloads the picture without being asked.
        svc.Service.House.PictureOverride = bytes;
        _kit.Settings(tv: true, accounts: false);
        var game = _kit.Play();
        game.Engine.Until(() => ModMenu.Ins!.Top<ZuboAdDialog>() != null, 30, "the house ad");
        // A missing texture is also the state before the download ends, so the log line is needed
        // to know that the picture was tried and refused.
        game.Engine.Until(() => game.Engine.Log.Contains("Download Texture Fail! Error:"), 30, "the failed picture (" + what + ")");
        var dialog = ModMenu.Ins!.Top<ZuboAdDialog>()!;
        Assert.Null(dialog.Ad!.ADTexture);
        Assert.Null(dialog.adImage.Sprite);
        var folder = Path.Combine(_kit.Dir, AdImageCache.FolderName);
        // The folder may never have been made when no picture was kept; both that and an empty
        // folder are right.
        Assert.True(!Directory.Exists(folder) || Directory.GetFiles(folder).Length == 0);
    }

    [Fact]
    public void A_cached_picture_that_no_longer_reads_is_deleted_and_the_cache_stays_within_its_bound()
    {
        var svc = _kit.StartService();
        _kit.Settings(tv: false, accounts: false);
        var game = _kit.Play();
        game.Engine.Until(() => Client.Ins!.Ads.ZuboAds.AdInfo != null, 30, "the ad");
        var ad = Client.Ins!.Ads.ZuboAds.AdInfo!;
        // Writing the damaged file needs the folder, which may not exist yet; the call does
        // nothing if it does.
        Directory.CreateDirectory(Path.GetDirectoryName(AdImageCache.FileOf(ad))!);
        File.WriteAllText(AdImageCache.FileOf(ad), "damaged");
        // Loading from the cache reports failure through its result and removes the file, so the
        // next load has to fetch the picture anew.
        Assert.False(ad.LoadADTexture());
        Assert.False(File.Exists(AdImageCache.FileOf(ad)));

        // Older pictures go once the folder holds more than its bound; the newest stays.
        var folder = Path.GetDirectoryName(AdImageCache.FileOf(ad))!;
        // Six files of the largest allowed size, dated from ten minutes ago up to five minutes
        // ago. The first, "90_1", is therefore the oldest and the first that has to go.
        for (int i = 0; i < 6; i++)
        {
            var f = Path.Combine(folder, "9" + i + "_1");
            File.WriteAllBytes(f, new byte[AdImageCache.MaxPictureBytes]);
            File.SetLastWriteTimeUtc(f, DateTime.UtcNow.AddMinutes(i - 10));
        }

        bool done = false;
        // The damaged file is gone, so this load downloads the picture and writes it to the cache,
        // which is when the bound is applied.
        ad.LoadADTextureAysnc(() => done = true);
        game.Engine.Until(() => done, 30, "the picture");
        Assert.NotNull(ad.ADTexture);
        Assert.NotNull(ad.QRCodeTexture);
        var files = new DirectoryInfo(folder).GetFiles();
        Assert.True(files.Sum(f => f.Length) <= AdImageCache.MaxCacheBytes);
        // The ad's own picture was written last, so trimming by age must leave it in place.
        Assert.Contains(files, f => f.FullName == Path.GetFullPath(AdImageCache.FileOf(ad)));
        Assert.DoesNotContain(files, f => f.Name == "90_1");
    }

    [Fact]
    public void A_record_without_an_id_is_a_failed_fetch_that_keeps_the_ad()
    {
        var svc = _kit.StartService();
        _kit.Settings(tv: false, accounts: false);
        var game = _kit.Play();
        var ads = Client.Ins!.Ads.ZuboAds;
        game.Engine.Until(() => ads.AdInfo != null, 30, "the ad");
        // The reference is kept so that the check below can tell the same ad from an equal one
        // built anew.
        var held = ads.AdInfo;
        svc.Service.House.AdRecordOverride = System.Text.Json.Nodes.JsonNode.Parse("""{"type": 1, "url": "https://example.org", "img": "https://example.org/a.png"}""");
        // Null means no answer yet, which lets the wait tell a failed fetch from one still
        // running.
        bool? fetched = null;
        ads.GetAd((ok, _, _) => fetched = ok);
        game.Engine.Until(() => fetched != null, 30, "the fetch");
        Assert.False(fetched);
        Assert.Same(held, ads.AdInfo);

        // A good record replaces the ad.
        svc.Service.House.AdRecordOverride = null;
        svc.Service.House.PutAd(2, 2, "/ads/app/2", "/ads/images/2.png");
        // Reset before the second fetch; otherwise the false left by the first would end the wait
        // at once.
        fetched = null;
        ads.GetAd((ok, _, _) => fetched = ok);
        game.Engine.Until(() => fetched != null, 30, "the fetch");
        Assert.True(fetched);
        // The second 2 given to PutAd is the ad's type, which the game reads as View.
        Assert.Equal((2, ZuboAdType.View), (ads.AdInfo!.ID, ads.AdInfo.ADType));
    }
}
