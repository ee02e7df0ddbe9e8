using System.Numerics;
using BriskUI;
using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>
/// The photo mode's marker over the animal the camera follows: a camera badge with an arrow pointing down at the
/// animal's head. It pops in each time it is given an animal and stays over it every frame.
/// </summary>
public sealed class FocusAnimal : Singleton<FocusAnimal>
{
    public const string Template = "Focus";

    private IAnimalInteract? _attachAnimal;
    private Tween? _tween;
    private bool _hiding;

    /// <summary>The animal the marker stands over.</summary>
    public IAnimalInteract? Animal => _attachAnimal;

    /// <summary>Puts the marker over an animal, making it on first use under the screen stack's root.</summary>
    public static void Show(IAnimalInteract animal)
    {
        var marker = HasIns && !Ins._hiding ? Ins : Create(animal.GameObject.Engine);
        marker.SetAnimal(animal);
    }

    private static FocusAnimal Create(Engine engine)
    {
        var o = engine.Resources.Instantiate(Template, ModMenu.Ins?.GameObject);
        return o.GetBehaviour<FocusAnimal>() ?? throw new InvalidOperationException($"The template {Template} has no {nameof(FocusAnimal)}");
    }

    public void SetAnimal(IAnimalInteract animal)
    {
        _attachAnimal = animal;
        Follow();
        _tween?.Restart();
    }

    /// <summary>Removes the marker, if there is one.</summary>
    public static void Hide()
    {
        if (!HasIns) return;
        var marker = Ins;
        marker._hiding = true;
        marker._attachAnimal = null;
        marker.GameObject.Destroy();
    }

    // After the camera and the animals have moved this frame, so the marker never trails them.
    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        var animal = _attachAnimal;
        if (animal == null) return;
        if (animal.IsDestroyed || animal.GameObject.IsDestroyed)
        {
            Hide();
            return;
        }

        var t = animal.GameObject.Transform;
        UIHUD.Place(GameObject, CameraController.ToUIPosition(t.Position + t.Up * animal.ModelHeight));
    }

    /// <summary>The marker: its pivot is the arrow's tip, which stands on the animal's head.</summary>
    public static SceneObject Build(SceneObject? parent)
    {
        var o = Kit.Node(parent, "Focus", 150, 196);
        var r = o.Rect!;
        r.Anchor(0, 0);
        r.Pivot = new Vector2(0.5f, 1f);
        // The marker only shows; taps go through it to the animals and the world.
        o.AddBehaviour(new AlphaGroup { BlocksRaycasts = false });

        var badge = Kit.Box(o, "Badge", 124, 124, Palette.White, 62);
        badge.OutlineWidth = 9;
        badge.OutlineColor = Palette.Orange;
        badge.ShadowSize = 14;
        badge.ShadowColor = new Color(0.2f, 0.12f, 0.05f, 0.35f);
        badge.GameObject.AtCentre(0.5f, 0f, 0, 64);
        Kit.Icon(badge.GameObject, "Icon", "ui_photo", 84).GameObject.AtCentre(0.5f, 0.5f, 0, 2);

        var arrow = Kit.Icon(o, "Arrow", "ui_arrow_white", 72);
        arrow.Color = Palette.Orange;
        arrow.GameObject.AtCentre(0.5f, 1f, 0, -40);
        arrow.Transform.LocalEulerAngles = new Vector3(0, 0, -90);
        // A gentle bob toward the animal.
        arrow.Transform.TweenLocalMoveY(12f, 0.55f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        var focus = o.AddBehaviour<FocusAnimal>();
        focus._tween = o.Transform.TweenScale(Vector3.One, 0.4f).From(new Vector3(1.7f, 1.7f, 1f)).SetEase(Ease.OutBack).SetAutoKill(false);
        return o;
    }
}
