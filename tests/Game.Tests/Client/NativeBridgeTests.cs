/*
 * Checks the bridge between the game and its native layer in both directions. Outgoing requests
 * carry a callback id that NativeDelegate hands out, and the answer comes back as text under that
 * id, while named events reach listeners that stay registered. The later tests go through
 * NativeModule, whose Plugin is static: each test puts its own layer there before using it. They
 * cover start-up, the device id, screen rectangles and a layer that throws.
 */
using BriskPlugin.Data.Json;
using BriskPlugin.Security;
using GameClient;
using Hearth.Platform;

namespace Hearthlands.Tests.Clients;

public sealed class NativeBridgeTests : ClientTestBase
{
    [Fact]
    public void Callback_ids_start_at_one_and_each_runs_once()
    {
        var reg = new NativeDelegate();
        // No callback gives -1 and uses up no id, so the first real callback still gets 1.
        Assert.Equal(-1, reg.WrapCallback(null));
        var got = new List<JObject?>();
        int a = reg.WrapCallback(got.Add), b = reg.WrapCallback(got.Add);
        Assert.Equal((1, 2), (a, b));

        // The first answer uses up the id. A second answer to it and an answer to an unknown id
        // are ignored, and the other callback stays pending.
        reg.OnCallback(a, "{\"Status\":true}");
        reg.OnCallback(a, "{\"Status\":false}");
        reg.OnCallback(99, "{}");
        Assert.Single(got);
        Assert.True(got[0]!["Status"].AsBool());
        Assert.True(reg.IsPending(b));
    }

    /// <summary>
    /// Empty text, a JSON null, an array and malformed text all reach the receiver as null, for
    /// callbacks and events alike. The variables start as objects, so null also proves that the
    /// receiver was called.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    [InlineData("{broken")]
    public void Content_that_is_not_an_object_arrives_as_null(string content)
    {
        var reg = new NativeDelegate();
        JObject? got = new JObject();
        reg.OnCallback(reg.WrapCallback(o => got = o), content);
        Assert.Null(got);

        JObject? evt = new JObject();
        reg.RegisterEvent("User.Logout", o => evt = o);
        reg.OnEvent("User.Logout", content);
        Assert.Null(evt);
    }

    [Fact]
    public void Event_listeners_stay_registered_and_remove_one_occurrence()
    {
        var reg = new NativeDelegate();
        int n = 0;
        Action<JObject?> l = _ => n++;
        // The same listener is registered twice and counts twice. The first event adds 2, one
        // removal leaves one registration, the second event adds 1, and the event without
        // listeners adds nothing: 3 in all.
        reg.RegisterEvent("E", l);
        reg.RegisterEvent("E", l);
        reg.OnEvent("E", "{}");
        reg.RemoveEvent("E", l);
        reg.OnEvent("E", "{}");
        reg.OnEvent("Nobody", "{}");
        Assert.Equal(3, n);
    }

    [Fact]
    public void Start_up_waits_for_the_init_answer()
    {
        var native = new FakeNative();
        bool done = false;
        var client = StartClient(native, () => done = true);
        // The delegate has to be handed over before "init" is sent, because the answer comes back
        // through it.
        Assert.Equal(new[] { "setCallback", "init" }, native.Calls.Take(2).Select(c => c.Method));
        Assert.False(done);
        Assert.False(Client.IsInited);

        native.Answer((int)native.Last("init")[0]!, "{\"Config\":{\"TypeName\":\"store\",\"SupportPay\":true},\"LoginData\":{\"uid\":\"7\"}}");
        Assert.True(done);
        Assert.True(client.Inited);
        Assert.Equal("store", client.Config.TypeName);
        Assert.True(client.Config.SupportPay);
        Assert.Equal("7", client.Login.LoginData!["uid"].AsString());
    }

    /// <summary>
    /// The switches are set by hand before the answer arrives. An answer without Config turns both
    /// off but leaves TypeName alone, so a missing section does not mean that nothing changes.
    /// </summary>
    [Fact]
    public void Init_answer_without_config_resets_the_native_switches()
    {
        var native = new FakeNative();
        var client = StartClient(native);
        client.Config.SupportPay = true;
        client.Config.UseZubo = true;
        client.Config.TypeName = "kept";
        native.Answer((int)native.Last("init")[0]!, "{}");
        Assert.False(client.Config.SupportPay);
        Assert.False(client.Config.UseZubo);
        Assert.Equal("kept", client.Config.TypeName);
        Assert.Null(client.Login.LoginData);
        Assert.Equal(0, client.Config.NativeConfig.Count);
    }

    /// <summary>
    /// Spaces are removed, inside the text as well as at its end. An id of zeros or of blanks
    /// counts as none, shown here as null, and the engine's own device id is used instead. Either
    /// result is saved.
    /// </summary>
    [Theory]
    [InlineData("AB CD-12 ", "ABCD-12")]
    [InlineData("00000000-0000-0000-0000-000000000000", null)]
    [InlineData("   ", null)]
    public void Device_id_is_cleaned_and_saved(string native, string? expected)
    {
        var fake = new FakeNative();
        fake.Results["getDeviceID"] = native;
        NativeModule.Plugin = fake;
        var id = NativeModule.GetDeviceID();
        Assert.Equal(expected ?? Engine.System.DeviceId, id);
        Assert.Equal(id, PlayerPrefsAES.GetString(Defines.SettingUDID, null));
    }

    /// <summary>
    /// A stored id wins over the native layer, so the id stays the same between runs even if the
    /// layer would now answer differently.
    /// </summary>
    [Fact]
    public void A_saved_device_id_is_used_without_asking_the_native_layer()
    {
        var fake = new FakeNative();
        NativeModule.Plugin = fake;
        PlayerPrefsAES.SetString(Defines.SettingUDID, "saved-id");
        Assert.Equal("saved-id", NativeModule.GetDeviceID());
        Assert.Equal(0, fake.Count("getDeviceID"));
    }

    /// <summary>
    /// The screen is 1080 by 1920. In the second row 270/1080 gives 0.25, 480/1920 gives 0.25,
    /// 540/1080 gives 0.5 and 480/1920 gives 0.25, in the order x, y, width, height.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1080, 960, "0|0|1|0.5")]
    [InlineData(270, 480, 540, 480, "0.25|0.25|0.5|0.25")]
    public void Rectangle_text_is_fractions_of_the_screen_from_the_top_left(float x, float y, float w, float h, string expected)
    {
        Assert.Equal(expected, NativeModule.RectText(new RectF(x, y, w, h), new RectF(0, 0, 1080, 1920)));
    }

    [Fact]
    public void Native_ads_send_the_rectangle_and_refuse_without_one()
    {
        var (client, native) = StartWithFake();
        var panel = new SceneObject("Ad");
        panel.Rect = new RectTransform(panel);
        // Anchors from 0 to 1 across and 0 to 0.5 down, with no extra size, make the panel cover
        // the upper half of the screen.
        panel.Rect.AnchorMin = new System.Numerics.Vector2(0, 0);
        panel.Rect.AnchorMax = new System.Numerics.Vector2(1, 0.5f);
        panel.Rect.SizeDelta = System.Numerics.Vector2.Zero;

        client.Ads.ShowNative(panel.Rect, null, "");
        Assert.Equal("0|0|1|0.5", native.Last("showNativeAds")[1]);
        // Without a rectangle the request stops before the native call and leaves only a log line.
        client.Ads.ShowFloat(null, null, "");
        Assert.Equal(0, native.Count("showFloatAds"));
        Assert.True(Engine.Log.Contains("[AdModule]:ShowFloat Rect is NULL"));
    }

    [Fact]
    public void A_throwing_native_layer_is_logged_and_answers_nothing()
    {
        var (client, native) = StartWithFake();
        // The layer is swapped only after a normal start, since start-up needs a working one to
        // answer "init". From here each call throws, and the callers get false or an empty text.
        NativeModule.Plugin = new ThrowingNative();
        Assert.False(client.Ads.IsVideoReady(""));
        Assert.Equal("", client.Native.GetTDAppID());
        Assert.True(Engine.Log.Contains("[NativeModule] isVideoAdsReady failed"));
    }

    private sealed class ThrowingNative : NativePlugin
    {
        public override object? Call(string method, params object?[] args) => throw new InvalidOperationException("gone");
    }
}
