using BriskPlugin.Data.Json;
using GameClient;
using Hearth.Platform;

namespace Hearthlands.Tests.Clients;

/// <summary>A native layer that records every call and answers only when the test says so.</summary>
public sealed class FakeNative : NativePlugin
{
    public INativeDelegate? Delegate;
    public readonly List<(string Method, object?[] Args)> Calls = new();
    public readonly Dictionary<string, object?> Results = new();

    public override object? Call(string method, params object?[] args)
    {
        if (method == "setCallback") Delegate = (INativeDelegate?)args[0];
        Calls.Add((method, args));
        return Results.GetValueOrDefault(method);
    }

    public int Count(string method) => Calls.Count(c => c.Method == method);

    public object?[] Last(string method) => Calls.Last(c => c.Method == method).Args;

    public void Answer(int id, string content) => Delegate!.onCallback(id, content);
}

/// <summary>A headless engine on a temporary data folder, torn down after each test.</summary>
public abstract class ClientTestBase : IDisposable
{
    protected readonly string Dir = Path.Combine(Path.GetTempPath(), "hl-client-" + Guid.NewGuid().ToString("N"));
    protected readonly Engine Engine;

    protected ClientTestBase() => Engine = new Engine(new EngineOptions { DataDir = Dir });

    protected HeadlessBackend Backend => (HeadlessBackend)Engine.Backend;

    /// <summary>Makes a client with the given native layer and default configuration, and starts it.</summary>
    protected Client StartClient(NativePlugin native, Action? cb = null)
    {
        NativeModule.Plugin = native;
        var client = Client.Create(() => new ClientConfig());
        client.Init(cb);
        return client;
    }

    /// <summary>Starts a client on a fake native layer and answers its "init" at once.</summary>
    protected (Client Client, FakeNative Native) StartWithFake(string initAnswer = "{}")
    {
        var native = new FakeNative();
        var client = StartClient(native);
        native.Answer((int)native.Last("init")[0]!, initAnswer);
        return (client, native);
    }

    protected void Frames(int n)
    {
        for (int i = 0; i < n; i++) Engine.Step();
    }

    public virtual void Dispose()
    {
        Engine.Dispose();
        try
        {
            Directory.Delete(Dir, true);
        }
        catch (IOException)
        {
        }
    }

    protected static JObject Obj(string text) => JObject.Parse(text)!;
}
