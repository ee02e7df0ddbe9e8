using Hearth.Platform;

namespace BriskPlugin.Localization;

/// <summary>Shows its targets (itself when it has none) only in some languages, or only outside them.</summary>
public sealed class ShowByLang : Behaviour
{
    public List<LanguageEnum> langs { get; set; } = new();
    public bool show { get; set; } = true;
    public List<SceneObject> Targets { get; set; } = new();

    protected override void Awake()
    {
        var visible = langs.Contains(Localization.Language) == show;
        if (Targets.Count == 0) GameObject.SetActive(visible);
        else foreach (var t in Targets) t.SetActive(visible);
    }
}
