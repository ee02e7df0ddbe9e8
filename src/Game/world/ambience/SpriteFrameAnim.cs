using System.Numerics;
using Hearth.Platform;

namespace UI;

/// <summary>
/// Plays a row of sprites frame by frame on its object's sprite renderer (or, in the interface, its image):
/// once or looping, with an optional pause holding the first frame between loops.
/// </summary>
public sealed class SpriteFrameAnim : Behaviour
{
    public Sprite[] sprite_frames = Array.Empty<Sprite>();

    /// <summary>Seconds each frame shows.</summary>
    public float duration = 0.1f;

    public bool is_loop;
    public bool play_onload;
    public bool play_onEnable;

    /// <summary>For an interface image: size it to each frame (looping only).</summary>
    public bool setNativeSize;

    public float played_time;
    public bool is_playing;

    /// <summary>Seconds the first frame holds between two loops.</summary>
    public float ColdTime;

    private float _coldTime;
    private SpriteRenderer? _renderer;
    private Image? _image;
    private bool _isImage;
    private bool _found;

    /// <summary>The frame shown last (−1 before any).</summary>
    public int ShownFrame { get; private set; } = -1;

    protected override void Start()
    {
        Find();
        if (play_onload && sprite_frames.Length >= 2)
        {
            played_time = 0f;
            is_playing = true;
        }
    }

    protected override void OnEnable()
    {
        if (!play_onload && play_onEnable && sprite_frames.Length >= 2) play_once();
    }

    public void play_loop() => Play(true);

    public void play_once() => Play(false);

    public void stop_anim() => is_playing = false;

    private void Play(bool loop)
    {
        if (sprite_frames.Length < 2) return;
        is_loop = loop;
        played_time = 0f;
        _coldTime = 0f;
        is_playing = true;
        Show(0, false);
    }

    protected override void Update()
    {
        if (!is_playing) return;
        float dt = Engine.Time.DeltaTime;
        if (_coldTime > 0f)
        {
            _coldTime -= dt;
            return;
        }

        played_time += dt;
        int index = (int)MathF.Floor(played_time / MathF.Max(duration, 1e-4f));
        if (is_loop)
        {
            if (index >= sprite_frames.Length)
            {
                index = 0;
                played_time = 0f;
                _coldTime = ColdTime;
            }

            Show(index, setNativeSize);
        }
        else if (index >= sprite_frames.Length)
        {
            is_playing = false;
            played_time = 0f;
        }
        else
        {
            Show(index, false);
        }
    }

    private void Find()
    {
        if (_found) return;
        _found = true;
        _renderer = GetBehaviour<SpriteRenderer>();
        if (_renderer == null)
        {
            _image = GetBehaviour<Image>();
            _isImage = _image != null;
        }
    }

    private void Show(int index, bool nativeSize)
    {
        Find();
        var frame = sprite_frames[index];
        ShownFrame = index;
        if (_isImage && _image != null)
        {
            _image.Sprite = frame;
            if (nativeSize && _image.Rect != null) _image.Rect.SizeDelta = new Vector2(frame.Width, frame.Height);
        }
        else if (_renderer != null && !ReferenceEquals(_renderer.Sprite, frame))
        {
            _renderer.Sprite = frame;
        }
    }
}
