namespace GameClient;

/// <summary>The two game-wide events, on the client's event bus.</summary>
public static class EventManage
{
    /// <summary>Earnings may have changed (unlock, upgrade, evolve, animal bought, land-earning produce).</summary>
    public static readonly ClientEvent EarningChange = new();

    /// <summary>The world's floating buttons should show (argument true) or hide (false).</summary>
    public static readonly ClientEvent SceneBtnChange = new();
}
