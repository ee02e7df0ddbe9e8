/*
 * Lets a player sign in, register or reach the password page, and passes the result to whoever
 * opened the screen. Show hands the app ID and the callback to the menu, and OnUIShow picks the
 * callback up again from the arguments. Build makes three panels, of which one shows at a time,
 * and wires their buttons to the Do methods. Those that send a request raise the wait tip and give
 * TesselLogin the shared ReqCallback. ReqCallback and OnUIClose both take the answer from OnLogin
 * and clear it before calling, which keeps the answer single.
 */
using System.Text.RegularExpressions;
using BriskPlugin.Data.Json;
using BriskPlugin.Localization;
using BriskUI;
using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>
/// The account screen: sign in with a user name and password or as a visitor, register, and find a lost
/// password (a QR code of the reset page on a TV box). Whoever opens it hears back exactly once: with the
/// login, or with null when the screen closes without one.
/// </summary>
public sealed partial class TesselUI : UIBehaviour
{
    public const string Template = "UI/Tessel";

    /// <summary>
    /// Build assigns these before it attaches the behaviour, which is why they can be declared
    /// non-null.
    /// </summary>
    public SceneObject goLogin = null!, goRegister = null!, goFindPassword = null!, goFindPasswordButton = null!;
    public InputField inpLoginUserName = null!, inpLoginPassword = null!;
    public InputField inpRegisterUserName = null!, inpRegisterPassword = null!, inpRegisterCheck = null!;
    public Image imgQRCode = null!;
    /// <summary>
    /// Holds the opener's callback while an answer is still owed; null means it was answered or
    /// none was given.
    /// </summary>
    public Action<JObject?>? OnLogin;
    public string username = "", password = "";

    /// <summary>
    /// The anchors make the whole name count: "abc_12" passes with 6 characters, "abc12" fails with
    /// 5.
    /// </summary>
    [GeneratedRegex("^[a-zA-Z0-9_]{6,16}$")]
    private static partial Regex UserNamePattern();

    // "=-_" is a range of the pattern: = > ? @ A–Z [ \ ] ^ _, and no hyphen.
    [GeneratedRegex("^[A-Za-z0-9+=-_.,<>?]{6,16}$")]
    private static partial Regex PasswordPattern();

    public static void Show(string appID, Action<JObject?> onLogin)
    {
        TesselLogin.SetAppID(appID);
        var menu = ModMenu.Ins;
        if (menu == null || !menu.HasScreen(Template))
        {
            // With no menu, or no such screen in it, the opener is answered before Show returns,
            // so it isn't left waiting.
            onLogin(null);
            return;
        }

        // OnUIShow reads these by position, so the callback must stay second, at index 1.
        menu.Overlay(Template, appID, onLogin);
    }

    /// <summary>The first check a registration fails, as its text key; null when all pass.</summary>
    public static string? CheckRegister(string user, string pwd, string check)
    {
        // Empty fields are reported first, in the order of the form, then bad patterns, then a
        // mismatch. For "bob" with no password the result is the empty-password key, although
        // "bob" is also too short; the name's pattern is tested only once all three fields are
        // filled.
        if (user.Length == 0) return LString.UI_TESSELUI_DOLOGIN;
        if (pwd.Length == 0) return LString.UI_TESSELUI_DOLOGIN_1;
        if (check.Length == 0) return LString.UI_TESSELUI_DOREGISTER;
        if (!UserNamePattern().IsMatch(user)) return LString.UI_TESSELUI_DOREGISTER_1;
        if (!PasswordPattern().IsMatch(pwd)) return LString.UI_TESSELUI_DOREGISTER_2;
        if (pwd != check) return LString.UI_TESSELUI_DOREGISTER_3;
        return null;
    }

    public override void OnUIShow(IReadOnlyList<object?> args)
    {
        // A missing or differently typed second argument gives null, and the later calls through
        // cb?. then do nothing.
        OnLogin = args.Count > 1 ? args[1] as Action<JObject?> : null;
        goLogin.SetActive(false);
        goRegister.SetActive(false);
        goFindPassword.SetActive(false);
        // Comparing with true makes a missing client count as "not supported", so the button stays
        // hidden.
        goFindPasswordButton.SetActive(Client.Ins?.Config.SupportQRCode == true || Client.Ins?.Config.TVMode == true);
        inpLoginUserName.Text = TesselLogin.Username;
        inpLoginPassword.Text = TesselLogin.Password;
        goLogin.SetActive(true);
    }

    public void ShowLogin() => Only(goLogin);

    public void ShowRegister() => Only(goRegister);

    public void ShowFindPassword()
    {
        goRegister.SetActive(false);
        goLogin.SetActive(false);
        goFindPassword.SetActive(true);
        var page = TesselLogin.FindPassword();
        // An empty address, or one too long for a QR code, leaves the picture as it was; the panel
        // is shown either way.
        if (page.Length > 0 && QRCodes.Fits(page))
        {
            imgQRCode.Sprite = QRCodes.Make(page);
            // Build tints the empty picture CreamDark; white takes that tint off the finished
            // code.
            imgQRCode.Color = Color.White;
        }
    }

    private void Only(SceneObject panel)
    {
        // Compares by object, so exactly the panel passed in ends up active and the other two are
        // hidden.
        foreach (var p in new[] { goLogin, goRegister, goFindPassword }) p.SetActive(p == panel);
    }

    public void DoQuickLogin()
    {
        // The tip goes up before the request, so that an answer arriving at once still finds it
        // there to hide.
        WaitTip.Show();
        TesselLogin.QuickLogin(ReqCallback);
    }

    public void DoLogin()
    {
        username = inpLoginUserName.Text;
        password = inpLoginPassword.Text;
        // Only emptiness is checked here, the name before the password. The registration patterns
        // aren't applied, so the service decides about names and passwords of another form.
        string? tip = username.Length == 0 ? LString.UI_TESSELUI_DOLOGIN : password.Length == 0 ? LString.UI_TESSELUI_DOLOGIN_1 : null;
        if (tip != null)
        {
            CommonTip.Show(Kit.T(tip));
            ShowLogin();
            return;
        }

        WaitTip.Show();
        TesselLogin.Login(username, password, ReqCallback);
    }

    public void DoRegister()
    {
        string user = inpRegisterUserName.Text, pwd = inpRegisterPassword.Text, check = inpRegisterCheck.Text;
        // A non-null key is the first failed check. The method returns with the panel and the
        // typed text untouched, so the player can correct it.
        if (CheckRegister(user, pwd, check) is { } tip)
        {
            CommonTip.Show(Kit.T(tip));
            return;
        }

        WaitTip.Show();
        // Uses the same callback as a login, so a successful registration also answers the opener
        // and leaves the screen.
        TesselLogin.Register(user, pwd, ReqCallback);
    }

    public void DoFindPassword()
    {
        // TV mode shows the address as a QR code on this screen; otherwise it is opened as a URL,
        // and an empty address does nothing.
        if (Client.Ins?.Config.TVMode == true) ShowFindPassword();
        else if (TesselLogin.FindPassword() is { Length: > 0 } page) Engine.System.OpenUrl(page);
    }

    public void DoUserAgreement()
    {
        if (TesselLogin.UserAgreement() is { Length: > 0 } page) TesselLogin.OpenPage(page);
    }

    public void ReqCallback(JObject? data)
    {
        // Comes before the checks so that the wait tip goes away on failure too, and when the
        // screen is already destroyed.
        WaitTip.Hide();
        // Null means the request failed: the screen stays open and OnLogin stays set, so another
        // attempt can still answer the opener.
        if (data == null || IsDestroyed) return;
        var cb = OnLogin;
        // Cleared before the call because leaving the screen can run OnUIClose, which would
        // otherwise answer a second time with null.
        OnLogin = null;
        cb?.Invoke(data);
        ModMenu.Ins?.Back(true);
    }

    public override void OnUIClose()
    {
        // After a successful login OnLogin is already null and nothing is sent; in other cases
        // closing counts as "no login".
        var cb = OnLogin;
        OnLogin = null;
        cb?.Invoke(null);
    }

    // ---- the template ---------------------------------------------------------------------------

    private const float CardW = 900, Inner = 760;

    /// <summary>
    /// Builds the three cards around one TesselUI and attaches it last, when its fields are filled.
    /// Heights and offsets are set by hand: a 120-high field at 150 puts the next at 300, which
    /// leaves a gap of 30.
    /// </summary>
    internal static SceneObject Build(SceneObject? parent)
    {
        var root = DialogKit.Root(parent, "Tessel", out _);
        var d = new TesselUI();

        d.goLogin = Card(root, "Login", Kit.T(LString.Tessel_Login_Title), 1120);
        var c = d.goLogin.FindChild("Content")!;
        d.inpLoginUserName = Input(c, "UserName", Kit.T(LString.Tessel_Login_UserName_UserNameInit), 150, false);
        d.inpLoginPassword = Input(c, "Password", Kit.T(LString.Tessel_Login_Password_PasswordInit), 300, true);
        Kit.Button(c, "LoginButton", Inner, 130, Palette.Green, d.DoLogin, Kit.T(LString.Tessel_Login_LoginButton_Text), 48).At(0.5f, 0, 0, 470);
        Kit.Button(c, "QuickLoginButton", Inner, 120, Palette.Blue, d.DoQuickLogin, Kit.T(LString.Tessel_Login_QuickLoginButton_Text), 44).At(0.5f, 0, 0, 630);
        Kit.Button(c, "RegisterButton", Inner, 120, Palette.Orange, d.ShowRegister, Kit.T(LString.Tessel_Login_RegisterButton_Text), 44).At(0.5f, 0, 0, 780);
        // A clear button without shadow, with blue text laid on it, looks like a link but keeps a
        // 760×90 area to tap.
        var find = Kit.Button(c, "FindPasswordButton", Inner, 90, Color.Clear, d.DoFindPassword);
        find.GetBehaviour<Image>()!.ShadowSize = 0;
        Kit.Text(find.GameObject, "Text", Kit.T(LString.Tessel_Login_FindPasswordButton), 40, Inner, 80, Palette.Blue).At(0.5f, 0.5f);
        find.At(0.5f, 0, 0, 930);
        // Kept so that OnUIShow can show or hide it by the client's configuration.
        d.goFindPasswordButton = find.GameObject;

        d.goRegister = Card(root, "Register", Kit.T(LString.Tessel_Register_Title), 1120);
        c = d.goRegister.FindChild("Content")!;
        d.inpRegisterUserName = Input(c, "UserName", Kit.T(LString.Tessel_Register_UserName_UserNameInit), 150, false);
        d.inpRegisterPassword = Input(c, "Password", Kit.T(LString.Tessel_Register_Password_PasswordInit), 300, true);
        d.inpRegisterCheck = Input(c, "Check", Kit.T(LString.Tessel_Register_Check_PasswordInit), 450, true);
        Kit.Button(c, "RegisterButton", Inner, 130, Palette.Green, d.DoRegister, Kit.T(LString.Tessel_Register_RegisterButton_Text), 48).At(0.5f, 0, 0, 620);
        var agree = Kit.Button(c, "UserAgreement", Inner, 90, Color.Clear, d.DoUserAgreement);
        agree.GetBehaviour<Image>()!.ShadowSize = 0;
        var agreeText = Kit.Text(agree.GameObject, "Text", Kit.T(LString.Tessel_Register_UserAgreement), 34, Inner, 84, Palette.Blue);
        agreeText.Wrap = true;
        agreeText.At(0.5f, 0.5f);
        agree.At(0.5f, 0, 0, 780);
        Kit.Button(c, "BackButton", Inner, 110, Palette.Grey, d.ShowLogin, Kit.T(LString.Tessel_Login_Back), 44).At(0.5f, 0, 0, 910);

        d.goFindPassword = Card(root, "FindPassword", Kit.T(LString.Tessel_Login_FindPasswordButton), 1120);
        c = d.goFindPassword.FindChild("Content")!;
        d.imgQRCode = Image.Create(c, "QRCode", Palette.CreamDark, 600, 600);
        // The picture is only for scanning, so it takes no taps.
        d.imgQRCode.RaycastTarget = false;
        d.imgQRCode.GameObject.At(0.5f, 0, 0, 130);
        var tip = Kit.Text(c, "Tip", Kit.T(LString.Tessel_FindPassword_Tip), 40, Inner, 110, Palette.Ink);
        tip.Wrap = true;
        tip.At(0.5f, 0, 0, 750);
        Kit.Button(c, "BackButton", Inner, 110, Palette.Grey, d.ShowLogin, Kit.T(LString.Tessel_Login_Back), 44).At(0.5f, 0, 0, 910);

        root.AddBehaviour(d);
        return root;
    }

    /// <summary>
    /// Returns the stretched outer panel, not the card, so switching a panel switches everything in
    /// it. Callers find the card by the name "Content", which must stay the same here and in Build.
    /// </summary>
    private static SceneObject Card(SceneObject root, string name, string title, float h)
    {
        var panel = Kit.Node(root, name, CardW, h);
        panel.Rect!.Stretch();
        var card = Kit.DialogCard(panel, "Content", CardW, h, title, Palette.Blue).GameObject;
        card.AtCentre(0.5f, 0.5f);
        DialogKit.CloseButton(card);
        return panel;
    }

    private static InputField Input(SceneObject card, string name, string placeholder, float y, bool secret)
    {
        var f = InputField.Create(card, name, Inner, 120, 40);
        f.Placeholder = placeholder;
        // Longer than the 16 characters registration accepts, so a 20-character name is typed in
        // full and then refused by the pattern, not silently cut.
        f.MaxLength = 32;
        if (secret) f.ContentType = InputContent.Password;
        f.GameObject.At(0.5f, 0, 0, y);
        return f;
    }
}
