namespace Hearth.Platform;

/// <summary>
/// Resources by path: templates (code that builds an object tree, such as "UI/MainBoard"), JSON and text files
/// shipped under assets/Resources, sprites (single or in named atlases) and sound clips. Generated resources are
/// registered by the game at start and built on first use.
/// </summary>
public sealed class Resources
{
    private readonly Engine _engine;
    private readonly Dictionary<string, Func<SceneObject?, SceneObject>> _templates = new();
    private readonly Dictionary<string, Sprite> _sprites = new();
    private readonly List<Func<string, Sprite?>> _spriteProviders = new();
    private readonly Dictionary<string, AudioClip> _clips = new();
    private readonly Dictionary<string, Func<AudioClip>> _clipMakers = new();
    private readonly Dictionary<string, string> _textOverrides = new();

    internal Resources(Engine engine, string dir)
    {
        _engine = engine;
        Dir = dir;
    }

    /// <summary>Folder of the shipped text resources.</summary>
    public string Dir { get; }

    public static string DefaultDir() => global::System.IO.Path.Combine(AppContext.BaseDirectory, "assets", "Resources");

    // ---- templates ------------------------------------------------------------------------------

    public void RegisterTemplate(string path, Func<SceneObject?, SceneObject> build) => _templates[path] = build;
    public bool HasTemplate(string path) => _templates.ContainsKey(path);
    public IEnumerable<string> TemplatePaths => _templates.Keys;

    /// <summary>Builds the template under the parent. Unknown paths are an error naming the path.</summary>
    public SceneObject Instantiate(string path, SceneObject? parent = null)
    {
        if (!_templates.TryGetValue(path, out var build)) throw new KeyNotFoundException($"No template at {path}");
        if (_engine.Profile is not { } profile) return build(parent);
        long t = FrameProfile.Now;
        var made = build(parent);
        profile.Add("Template", path, t);
        return made;
    }

    // ---- text -----------------------------------------------------------------------------------

    /// <summary>
    /// The text of a shipped resource by name ("Config", "en/ScriptText"), trying the name as given and with
    /// ".json" and ".txt"; null when there is none. Test overrides win over files.
    /// </summary>
    public string? LoadText(string name)
    {
        if (_textOverrides.TryGetValue(name, out var t)) return t;
        if (name.Contains("..", StringComparison.Ordinal) || global::System.IO.Path.IsPathRooted(name)) return null;
        foreach (var candidate in new[] { name + ".json", name + ".txt", name })
        {
            var p = global::System.IO.Path.Combine(Dir, candidate);
            if (File.Exists(p)) return File.ReadAllText(p);
        }

        return null;
    }

    /// <summary>Raw bytes of a shipped resource file (exact name), or null.</summary>
    public byte[]? LoadBytes(string name)
    {
        if (name.Contains("..", StringComparison.Ordinal) || global::System.IO.Path.IsPathRooted(name)) return null;
        var p = global::System.IO.Path.Combine(Dir, name);
        return File.Exists(p) ? File.ReadAllBytes(p) : null;
    }

    /// <summary>Replaces a text resource for this engine only (test fixtures).</summary>
    public void OverrideText(string name, string? text)
    {
        if (text == null) _textOverrides.Remove(name);
        else _textOverrides[name] = text;
    }

    // ---- sprites --------------------------------------------------------------------------------

    public void RegisterSprite(string name, Sprite sprite) => _sprites[name] = sprite;

    /// <summary>A function that draws sprites on demand (an atlas of generated icons); first match wins.</summary>
    public void AddSpriteProvider(Func<string, Sprite?> provider) => _spriteProviders.Add(provider);

    /// <summary>A sprite by name ("Sprites/land_1" or just "land_1"), built on first use; null when unknown.</summary>
    public Sprite? LoadSprite(string name)
    {
        if (_sprites.TryGetValue(name, out var s)) return s;
        long t = _engine.Profile == null ? 0 : FrameProfile.Now;
        foreach (var p in _spriteProviders)
        {
            var made = p(name);
            if (made != null)
            {
                _sprites[name] = made;
                _engine.Profile?.Add("Sprite made", name, t);
                return made;
            }
        }

        return null;
    }

    // ---- sounds ---------------------------------------------------------------------------------

    public void RegisterClip(string path, Func<AudioClip> make) => _clipMakers[path] = make;

    /// <summary>A sound clip by path ("Sound/TreeGrow"), generated on first use; null when unknown.</summary>
    public AudioClip? LoadClip(string path)
    {
        if (_clips.TryGetValue(path, out var c)) return c;
        if (!_clipMakers.TryGetValue(path, out var make)) return null;
        c = make();
        _clips[path] = c;
        // Made ahead only where it can be heard: without a sound device the samples (the music alone is more
        // than a megabyte) are made when something reads them, which may be never.
        if (_engine.Backend.AudioOutput.IsAvailable) c.StartMaking();
        return c;
    }
}
