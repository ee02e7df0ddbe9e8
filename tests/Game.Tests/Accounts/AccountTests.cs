/*
 * Drives registration, sign-in and the storing of the login through the game's own screens against
 * a local service, and calls the register check and the answer parser directly. StartService has
 * to come before Settings, because Settings writes the service's address into the file that the
 * game reads when Play starts it; a test that wants no service leaves StartService out. The data
 * folder of _kit lasts for the whole test, so Quit followed by Play(null) is a restart on saved
 * state. Answers arrive while frames run, so tests wait with Engine.Until before they assert.
 */
using BriskPlugin.Localization;
using BriskPlugin.Security;
using BriskUI;
using GameClient;
using Hearth.Platform;
using Hearthlands.Tests.GameCenter;
using Hearthlands.Tests.Ui;
using UI;

namespace Hearthlands.Tests.Accounts;

public sealed class AccountTests : IDisposable
{
    private readonly HouseKit _kit = new();

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// The rows fix the order of the checks as well as their rules: with password and repeat both
    /// empty, the password's tip wins. A name of six characters ("abc_12") passes, while five or
    /// seventeen fail, as does a space. A password fails at five or seventeen characters, with a
    /// space or with a hyphen, though the other punctuation listed here passes. The repeat is
    /// compared last, and null means that every check passed.
    /// </summary>
    [Theory]
    [InlineData("", "secret1", "secret1", LString.UI_TESSELUI_DOLOGIN)]
    [InlineData("player_1", "", "", LString.UI_TESSELUI_DOLOGIN_1)]
    [InlineData("player_1", "secret1", "", LString.UI_TESSELUI_DOREGISTER)]
    [InlineData("abc_12", "secret1", "secret1", null)]
    [InlineData("abc12", "secret1", "secret1", LString.UI_TESSELUI_DOREGISTER_1)]
    [InlineData("abcdefghij1234567", "secret1", "secret1", LString.UI_TESSELUI_DOREGISTER_1)]
    [InlineData("bad name", "secret1", "secret1", LString.UI_TESSELUI_DOREGISTER_1)]
    [InlineData("player_1", "sec-ret1", "sec-ret1", LString.UI_TESSELUI_DOREGISTER_2)]
    [InlineData("player_1", "me@home1", "me@home1", null)]
    [InlineData("player_1", "a+b=c?[]^_", "a+b=c?[]^_", null)]
    [InlineData("player_1", "a.b,c<d>e\\", "a.b,c<d>e\\", null)]
    [InlineData("player_1", "short", "short", LString.UI_TESSELUI_DOREGISTER_2)]
    [InlineData("player_1", "seventeen_chars_x", "seventeen_chars_x", LString.UI_TESSELUI_DOREGISTER_2)]
    [InlineData("player_1", "pass word", "pass word", LString.UI_TESSELUI_DOREGISTER_2)]
    [InlineData("player_1", "secret1", "secret2", LString.UI_TESSELUI_DOREGISTER_3)]
    public void Registration_stops_at_the_first_failed_check(string user, string pwd, string check, string? tip) =>
        Assert.Equal(tip, TesselUI.CheckRegister(user, pwd, check));

    /// <summary>
    /// Opens the login screen through the client rather than through the settings. The heard
    /// callback gets whatever the login reports, which is null when the player closes the screen
    /// without signing in. Throws when no login screen is on top after the steps, so a later tap
    /// cannot fail for an unclear reason.
    /// </summary>
    private TesselUI OpenLogin(GameScene game, Action<BriskPlugin.Data.Json.JObject?>? heard = null)
    {
        Client.Ins!.Login.Login(false, data => heard?.Invoke(data));
        game.Host.Step(3);
        return ModMenu.Ins!.Top<TesselUI>() ?? throw new InvalidOperationException("The login screen did not open");
    }

    /// <summary>
    /// The text goes to the host's input and not to a given field, so the tap must come first to
    /// choose the field. The steps afterwards let the game take the typed text in before a test
    /// reads it or taps a button.
    /// </summary>
    private static void Type(GameScene game, InputField field, string text)
    {
        game.Tap(field.GameObject);
        game.Host.Input.Type(text);
        game.Host.Step(2);
    }

    [Fact]
    public void A_player_registers_logs_in_again_at_the_next_start_and_no_password_is_written_anywhere_in_the_clear()
    {
        var svc = _kit.StartService();
        _kit.Settings(tv: false);
        const string pwd = "Tulip@Seed42";
        var game = _kit.Play();
        // Switched on before the registration, because the log is searched for its "[Tessel]
        // Register: " line further down.
        Client.Ins!.Config.Log = true;
        Assert.Null(Client.Ins.Login.LoginData);

        // Through the settings' account button: the login screen, its register panel, the three fields.
        game.Tap(game.Board.ScreenButtons["Setting"]);
        var settings = ModMenu.Ins!.Top<SettingDialog>()!;
        Assert.True(settings.accountBtn.ActiveSelf);
        game.Tap(settings.accountBtn);
        var ui = ModMenu.Ins.Top<TesselUI>()!;
        game.Tap(ui.goLogin.FindChild("Content")!.FindChild("RegisterButton")!);
        Assert.True(ui.goRegister.ActiveSelf);
        Type(game, ui.inpRegisterUserName, "meadow_fox");
        Type(game, ui.inpRegisterPassword, pwd);
        // Differs from the password in its last digit only, so every earlier check passes and the
        // tip must be the one for a wrong repeat.
        Type(game, ui.inpRegisterCheck, "Tulip@Seed43");
        var register = ui.goRegister.FindChild("Content")!.FindChild("RegisterButton")!;
        game.Tap(register);
        Assert.Equal(GameScene.T(LString.UI_TESSELUI_DOREGISTER_3), game.Toast);
        // Typing does not replace what a field holds, so the wrong repeat is cleared before the
        // right one is typed.
        ui.inpRegisterCheck.Text = "";
        Type(game, ui.inpRegisterCheck, pwd);
        game.Tap(register);
        // LoginData stays null until the service's answer has been handled, which makes it the
        // sign that the screen has closed and the toast is set.
        game.Engine.Until(() => Client.Ins.Login.LoginData != null, 30, "the registration");
        Assert.Null(ModMenu.Ins.Top<TesselUI>());
        Assert.Equal(GameScene.T(LString.Account_SignedIn, "meadow_fox"), game.Toast);
        Assert.Equal("zubo", Client.Ins.Login.LoginData!["type"].AsString());
        Assert.NotEqual("", TesselLogin.Token);
        Assert.Equal("meadow_fox", PlayerPrefsAES.GetString(TesselLogin.TESSEL_USERNAME, ""));
        // The encrypted preferences keep the user name but must not hold the password.
        Assert.False(PlayerPrefsAES.HasKey(TesselLogin.TESSEL_PASSWORD));
        Assert.Contains(game.Engine.Log.Lines, l => l.Text.StartsWith("[Tessel] Register: ", StringComparison.Ordinal));
        // Taken before the game quits, for the search through the files at the end.
        string token = TesselLogin.Token;
        _kit.Quit(game);

        // The next start signs in by itself with what was saved.
        game = _kit.Play(null);
        game.Engine.Until(() => Client.Ins!.Login.AutoLoginDone, 30, "the automatic login");
        Assert.NotNull(Client.Ins!.Login.LoginData);
        // The service lists a registration and a login as separate entries, so this proves that
        // the second start signed in exactly once and did not register again.
        Assert.Equal([("meadow_fox", "register"), ("meadow_fox", "login")], svc.Service.House.Logins());
        game.Tap(game.Board.ScreenButtons["Setting"]);
        Assert.Equal(GameScene.T(LString.Account_SignedIn, "meadow_fox"), ModMenu.Ins!.Top<SettingDialog>()!.accountText.Text);
        _kit.Quit(game);

        // The password is in the private file only (mode 600), and nowhere else of the data folder, nor in the
        // service's records; neither is the token.
        var vault = Path.Combine(_kit.Dir, FileVault.FileName);
        // Finding the password here also shows that it is stored as plain text a search can match,
        // which gives the negative checks below their meaning.
        Assert.Contains(pwd, File.ReadAllText(vault));
        // Unix file modes are not supported on Windows, where the call would throw. Equal demands
        // exactly these two bits, so a right for the group or for others fails the test.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(vault));
        // Both sides of the comparison are built from _kit.Dir, so the vault's path matches its
        // own entry and only that file is left out.
        foreach (var file in Directory.EnumerateFiles(_kit.Dir, "*", SearchOption.AllDirectories).Where(f => f != vault))
        {
            var text = File.ReadAllText(file);
            Assert.DoesNotContain(pwd, text);
            Assert.DoesNotContain(token, text);
        }

        Assert.All(svc.Service.House.StoredAccountText(), t => Assert.DoesNotContain(pwd, t));
    }

    [Fact]
    public void A_service_that_never_answers_gives_TimeOut_and_the_game_plays_on()
    {
        var svc = _kit.StartService();
        // Set before Play, because the game sends its sign-in by itself while it starts.
        svc.Service.House.AccountsHang = true;
        _kit.Settings(tv: false);
        var game = _kit.Play(prepare: e =>
        {
            // The automatic login needs both a saved name and a saved password to send a request.
            // They are planted in the prepare step, before the game looks for them, and the time
            // limit is cut to 3 so that it runs out well within the wait of 30 below.
            PlantSavedLogin();
            TesselLogin.Timeout = 3f;
        });
        // The start did not wait for the silent service.
        Assert.False(Client.Ins!.Login.AutoLoginDone);
        // Switched on while the request is still waiting, so that the time-out's line reaches the
        // log.
        Client.Ins.Config.Log = true;
        game.Engine.Until(() => Client.Ins.Login.AutoLoginDone, 30, "the time limit");
        Assert.Null(Client.Ins.Login.LoginData);
        Assert.Equal(GameScene.T(LString.GAMECLIENT_TESSELLOGIN_REQUESTCALLBACK_1), game.Toast);
        Assert.Contains(game.Engine.Log.Lines, l => l.Text == "[Tessel] RequestCallback: TimeOut");

        // The login screen stays open after a time-out; closing it tells the caller once, with null.
        var heard = new List<BriskPlugin.Data.Json.JObject?>();
        var ui = OpenLogin(game, heard.Add);
        game.Tap(ui.goLogin.FindChild("Content")!.FindChild("LoginButton")!);
        game.Engine.Until(() => !WaitTip.Ins.GameObject.ActiveSelf, 30, "the time limit");
        // The same instance must be on top, so a screen that closed and opened again would fail.
        Assert.Same(ui, ModMenu.Ins!.Top<TesselUI>());
        game.Tap(ui.goLogin.FindChild("Content")!.FindChild("CloseBtn")!);
        // A list rather than a flag, so that a second report, for example one from the time-out,
        // would show as an extra entry.
        Assert.Equal([null], heard);
        // Opening the settings proves that the game still answers taps after two time-outs.
        game.Tap(game.Board.ScreenButtons["Setting"]);
        Assert.NotNull(ModMenu.Ins.Top<SettingDialog>());
    }

    // A password from an older version, in the encrypted store, and its user name.
    private static void PlantSavedLogin(string password = "Old#Pass1")
    {
        // Both values go to the preferences, where the password no longer belongs. The default
        // password suits a service that never answers; a test that must sign in passes the one its
        // account was registered with.
        PlayerPrefsAES.SetString(TesselLogin.TESSEL_USERNAME, "old_timer");
        PlayerPrefsAES.SetString(TesselLogin.TESSEL_PASSWORD, password);
    }

    [Fact]
    public void A_password_of_the_old_store_moves_to_the_private_file_and_signs_in()
    {
        var svc = _kit.StartService();
        _kit.Settings(tv: false);
        var game = _kit.Play();
        // This first run exists only to create the account at the service, so that the planted
        // password is a valid one later.
        Client.Ins!.Login.Login(false, _ => { });
        game.Host.Step(2);
        var ui = ModMenu.Ins!.Top<TesselUI>()!;
        game.Tap(ui.goLogin.FindChild("Content")!.FindChild("RegisterButton")!);
        Type(game, ui.inpRegisterUserName, "old_timer");
        Type(game, ui.inpRegisterPassword, "Old?Pass1");
        Type(game, ui.inpRegisterCheck, "Old?Pass1");
        game.Tap(ui.goRegister.FindChild("Content")!.FindChild("RegisterButton")!);
        game.Engine.Until(() => Client.Ins.Login.LoginData != null, 30, "the registration");
        _kit.Quit(game);
        // Registering has already put the password in the private file. With that file gone, the
        // next start can find it only in the old store.
        File.Delete(Path.Combine(_kit.Dir, FileVault.FileName));

        game = _kit.Play(null, prepare: _ => PlantSavedLogin("Old?Pass1"));
        game.Engine.Until(() => Client.Ins!.Login.AutoLoginDone, 30, "the automatic login");
        Assert.NotNull(Client.Ins!.Login.LoginData);
        // The password has to leave the old store as well as arrive in the new file; a mere copy
        // would fail here.
        Assert.False(PlayerPrefsAES.HasKey(TesselLogin.TESSEL_PASSWORD));
        Assert.Contains("Old?Pass1", File.ReadAllText(Path.Combine(_kit.Dir, FileVault.FileName)));
    }

    [Fact]
    public void Without_a_service_nothing_of_the_account_shows_and_nothing_fails()
    {
        // No service was started, so both hosts are written empty. TV mode is on because an ad
        // could open by itself there, which makes its absence below worth checking.
        _kit.Settings(tv: true);
        var game = _kit.Play();
        game.Wait(1f);
        // The sign-in reads the saved account off the main thread: give it real time, not only game time.
        game.Engine.Until(() => Client.Ins!.Login.AutoLoginDone, 30, "the automatic sign-in");
        Assert.Null(Client.Ins!.Login.LoginData);
        Assert.Null(Client.Ins.Ads.ZuboAds.AdInfo);
        Assert.False(Client.Ins.Ads.IsZuboAdReady);
        Assert.Null(ModMenu.Ins!.Top<ZuboAdDialog>());
        game.Tap(game.Board.ScreenButtons["Setting"]);
        Assert.False(ModMenu.Ins.Top<SettingDialog>()!.accountBtn.ActiveSelf);
        // A missing service counts as a normal setup, so even one warning in the log fails the
        // test.
        Assert.DoesNotContain(game.Engine.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Answers_are_read_as_the_service_means_them()
    {
        _kit.Settings(tv: false);
        var game = _kit.Play(prepare: _ => PlayerPrefsAES.SetString(TesselLogin.TESSEL_USERNAME, "kept_name"));
        // Success without data keeps the saved user name and gives an empty open id and token.
        var ok = TesselLogin.RequestCallback(null, """{"code": 0, "data": {}}""")!;
        // Missing fields are read as empty text instead of failing the answer.
        Assert.Equal(("zubo", "", ""), (ok["type"].AsString(), ok["openid"].AsString(), ok["token"].AsString()));
        Assert.Equal("kept_name", TesselLogin.Username);
        // The service's own message is shown only when it is text. A number as the message, a body
        // that is not JSON and an answer without a code all give the general tip; the last shows
        // that a missing code does not pass for 0.
        foreach (var (body, tip) in new[]
                 {
                     ("""{"code": 3, "msg": "Wrong user name or password"}""", "Wrong user name or password"),
                     ("""{"code": 3, "msg": 5}""", GameScene.T(LString.GAMECLIENT_TESSELLOGIN_REQUESTCALLBACK)),
                     ("<html>busy</html>", GameScene.T(LString.GAMECLIENT_TESSELLOGIN_REQUESTCALLBACK)),
                     ("""{"data": {}}""", GameScene.T(LString.GAMECLIENT_TESSELLOGIN_REQUESTCALLBACK)),
                 })
        {
            Assert.Null(TesselLogin.RequestCallback(null, body));
            // The toast is read only after a step, so that each round sees its own tip and not the
            // one before.
            game.Host.Step();
            Assert.Equal(tip, game.Toast);
        }

        // A user name without a password signs nobody in, at once.
        bool answered = false;
        TesselLogin.AutoLogin(r =>
        {
            Assert.Null(r);
            answered = true;
        });
        // No frame is stepped in between, so the callback must have run inside AutoLogin itself.
        Assert.True(answered);
    }
}
