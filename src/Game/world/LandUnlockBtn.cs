using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>
/// The marker over the next land to buy. One exists from the first offer until the world ends; it keeps the
/// land it offers and whether it is shown.
/// </summary>
public class LandUnlockBtn : Singleton<LandUnlockBtn>
{
    private LandInfo? _info;
    private bool _isShow;

    /// <summary>The land offered; null before the first offer.</summary>
    public LandInfo? Info => _info;

    public bool IsShow => _isShow;

    /// <summary>Offers a land, making the marker on first use.</summary>
    public static void Show(LandInfo info)
    {
        var btn = HasIns ? Ins : new SceneObject("LandUnlockBtn").AddBehaviour<LandUnlockBtn>();
        btn.Init(info);
    }

    public virtual void Init(LandInfo info)
    {
        _info = info;
        _isShow = true;
        GameObject.SetActive(true);
        Debug.Log($"LandUnlockBtn.Show: land {info.Data.ID}");
    }

    /// <summary>Every land is unlocked: nothing left to offer.</summary>
    public virtual void Hide()
    {
        _isShow = false;
        GameObject.SetActive(false);
        Debug.Log("LandUnlockBtn.Hide");
    }
}
