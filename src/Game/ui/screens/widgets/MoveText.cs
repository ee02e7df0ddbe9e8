using System.Numerics;
using BriskUI;
using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>
/// A marquee of repeated tiles that scrolls left and jumps back by one tile. With a <see cref="viewport"/>, a
/// first tile that fits in it stays still and the repeats hide: only a text too long to read at once scrolls.
/// </summary>
public sealed class MoveText : Behaviour
{
    public float speed = 30f;
    public SceneObject? viewport;
    private float _tileSize;
    private Vector3 _startPos;
    private bool _startMove;
    private float _totalTime;
    private float _layoutSpacing;
    private SceneObject? _firstChild;

    public bool IsMoving => _startMove;

    protected override void Awake()
    {
        _startPos = Transform.LocalPosition;
        _layoutSpacing = GetBehaviour<LayoutGroup>()?.Spacing ?? 0f;
        _firstChild = GameObject.Children.Count > 0 ? GameObject.Children[0] : null;
    }

    public void GetTileSize()
    {
        _startMove = false;
        _totalTime = 0;
        Transform.LocalPosition = _startPos;
        float first = _firstChild?.Rect?.Size.X ?? 0;
        _tileSize = first + _layoutSpacing;
        CancelInvoke("StartMove");
        bool fits = viewport?.Rect is { } view && first <= view.Size.X;
        foreach (var tile in GameObject.Children)
        {
            if (tile != _firstChild) tile.SetActive(!fits);
        }

        if (fits) return;
        Invoke("StartMove", () => _startMove = true, 1f);
    }

    protected override void Update()
    {
        if (!_startMove || _tileSize <= 0) return;
        _totalTime += Engine.Time.DeltaTime;
        Transform.LocalPosition = _startPos - new Vector3(_totalTime * speed % _tileSize, 0, 0);
    }
}
