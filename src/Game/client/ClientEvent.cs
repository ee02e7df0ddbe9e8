namespace GameClient;

/// <summary>
/// One kind of client-wide event. Game modules declare theirs as static fields; each new event takes the next
/// id of the run, so ids never clash. Every call goes through the running client's event bus and does nothing
/// while there is no client.
/// </summary>
public sealed class ClientEvent
{
    private static int EvtID;

    public ClientEvent() => ID = Interlocked.Increment(ref EvtID);

    public int ID { get; }

    public void Register(Action<ClientEvent, object?[]> listener) => Client.Ins?.Event?.Register(this, listener);

    public void Remove(Action<ClientEvent, object?[]> listener) => Client.Ins?.Event?.Remove(this, listener);

    public void RemoveAll() => Client.Ins?.Event?.RemoveAll(this);

    public void Trigger(params object?[] args) => Client.Ins?.Event?.Trigger(this, args);

    public override string ToString() => "ClientEvent#" + ID;
}
