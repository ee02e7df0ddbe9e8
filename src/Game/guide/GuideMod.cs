using Hearth.Platform;

namespace UI.Guide;

/// <summary>The tutorial module. It is built elsewhere; until it is attached, adding it only logs.</summary>
public class GuideMod
{
    /// <summary>What adds the tutorial module next to the game state on its object.</summary>
    public static Action<SceneObject>? AddHandler { get; set; }

    /// <summary>Adds the tutorial next to the game state (called while the tutorial is unfinished).</summary>
    public static void AddTo(SceneObject host)
    {
        if (AddHandler == null) Debug.Log("GuideMod.AddTo: no tutorial attached");
        else AddHandler(host);
    }
}
