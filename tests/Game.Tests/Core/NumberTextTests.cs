using BriskPlugin.Data.Json;
using BriskPlugin.Security;
using Hearth.Platform;
using UI;

namespace Hearthlands.Tests.Core;

/// <summary>Text read as a float or a double: a decimal number that fits the width, or the caller's default.</summary>
public sealed class NumberTextTests : IDisposable
{
    private readonly TempEngine _host = new();

    public void Dispose() => _host.Dispose();

    private const float FloatDef = -7f;
    private const double DoubleDef = -7.0;

    // Text, as a float (null: the default), as a double (null: the default).
    public static TheoryData<string, float?, double?> Texts => new()
    {
        { "2.5", 2.5f, 2.5 },
        { " -0.25 ", -0.25f, -0.25 },
        { "1e3", 1000f, 1000.0 },
        { "1e39", null, 1e39 },
        { "-1e39", null, -1e39 },
        { "1e400", null, null },
        { "NaN", null, null },
        { "nan", null, null },
        { "Infinity", null, null },
        { "-Infinity", null, null },
        { "∞", null, null },
        { "2,5", null, null },
        { "", null, null },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void EveryReaderGivesAFiniteNumberOrTheDefault(string text, float? asFloat, double? asDouble)
    {
        float f = asFloat ?? FloatDef;
        double d = asDouble ?? DoubleDef;
        Assert.Equal(f, new JString(text).OptFloat(FloatDef));
        Assert.Equal(d, new JString(text).OptDouble(DoubleDef));

        PlayerPrefsAES.SetString("n", text);
        Assert.Equal(f, PlayerPrefsAES.GetFloat("n", FloatDef));
        Assert.Equal(d, PlayerPrefsAES.GetDouble("n", DoubleDef));

        // A channel's saved volume: a number in 0…1, else the channel's default.
        _host.Engine.Prefs.SetString("TestVol", text);
        var channel = new SceneObject("Channel").AddBehaviour<AudioPlayer>();
        channel.Configure("TestVol", 0.5f, false);
        Assert.Equal(asFloat is { } v ? Math.Clamp(v, 0f, 1f) : 0.5f, channel.Vol);
    }
}
