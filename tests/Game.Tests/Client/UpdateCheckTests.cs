/*
 * Drives ModMenu's update check against a fake service that only records calls and a clock the
 * test moves by hand. The fake never answers its listener, so each test plays the service's reply
 * itself by calling OnPassUpdate or OnFindPatchUpdate on the menu. The service has to be set on
 * the menu before the first check.
 */
using BriskPlugin.Data.Json;
using BriskUI;
using GameClient;
using Hearth.Platform;

namespace Hearthlands.Tests.Clients;

public sealed class UpdateCheckTests : ClientTestBase
{
    private readonly FakeService _service = new();
    private readonly FakeClock _clock;

    public UpdateCheckTests()
    {
        _clock = FakeClock.In(Engine);
        _clock.Time = new DateTimeOffset(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);
    }

    [Fact]
    public void A_check_that_found_nothing_holds_the_next_for_three_hours()
    {
        StartWithFake();
        var menu = UiRoot.NewObject("ModMenu").AddBehaviour<ModMenu>();
        menu.UpdateService = _service;
        menu.CheckUpdateIfNeed();
        Assert.Equal(1, _service.Checks);
        Assert.Equal(NativeModule.GetDeviceID(), _service.LastRequest!["udid"].AsString());
        Assert.Matches("^[0-9A-F]{32}$", _service.LastRequest["appId"].AsString());
        Assert.Equal(Client.Ins!.Native.GetPkgType(), _service.LastRequest["pkgType"].AsString());

        menu.OnPassUpdate();
        // The wait is exclusive: exactly UpdateCheckInterval seconds after the pass the check is
        // still held, and one second more lets it through, so Checks reads 1, 1, 2.
        _clock.Time = _clock.Time.AddSeconds(ModMenu.UpdateCheckInterval);
        menu.CheckUpdateIfNeed();
        Assert.Equal(1, _service.Checks);
        _clock.Time = _clock.Time.AddSeconds(1);
        menu.CheckUpdateIfNeed();
        Assert.Equal(2, _service.Checks);
    }

    [Fact]
    public void A_fetched_patch_restarts_the_game_once_the_next_check_passes()
    {
        int builds = 0;
        // The Loading scene only counts here, so a restart shows as builds going from 0 to 1.
        Engine.Scenes.Register("Loading", _ => builds++);
        StartWithFake();
        var menu = UiRoot.NewObject("ModMenu").AddBehaviour<ModMenu>();
        menu.UpdateService = _service;
        menu.OnFindPatchUpdate(new JObject(), 1234);
        Assert.Equal(1, ModMenu.hasPatch);
        Assert.Equal(1, _service.Downloads);
        Assert.True(Engine.Log.Contains("Find patch: {}, 1234"));

        // Finding the patch starts the download and sets hasPatch to 1; it takes this pass to
        // clear the flag and bring the restart within two frames.
        menu.OnPassUpdate();
        Assert.Equal(0, ModMenu.hasPatch);
        Frames(2);
        Assert.Equal(1, builds);
        Assert.Null(Client.Ins);
    }

    private sealed class FakeService : IUpdateService
    {
        public int Checks, Downloads;
        public JObject? LastRequest;

        public void CheckUpdate(string? url, JObject request, IUpdateListener listener)
        {
            Checks++;
            LastRequest = request;
        }

        public void GoToMainUpdate(JObject info) { }

        public void DownloadPatch(JObject info) => Downloads++;
    }
}
