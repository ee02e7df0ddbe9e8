using System.Collections;
using System.Numerics;
using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>
/// The world camera: one finger (or the mouse) pans over the ground, two fingers or the wheel zoom by field of
/// view, photo mode orbits a pivot and follows a tapped animal, and the other parts of the game start glides to a
/// land, a box or a spawn point. It also says where a world position shows on the interface, for the markers
/// that float over the world.
/// </summary>
public class CameraController : Singleton<CameraController>
{
    /// <summary>The collision layer of the animals' tap shapes.</summary>
    public const string AnimalLayer = "Animal";

    /// <summary>Where <see cref="ToUIPosition(Vector3)"/> puts a point behind the camera: far outside any window.</summary>
    public static readonly Vector2 Offscreen = new(-100000f, -100000f);

    /// <summary>Arrow keys pan this share of the window height a second.</summary>
    public const float KeyPanSpeed = 0.6f;

    /// <summary>Target field of view of pinch and wheel zoom, kept inside the zoom limits whenever they change it.</summary>
    public float fieldChange;
    public float scaleFactor = 1f;
    public float maxFieldOfView = 80f;
    public float minFieldOfView = 50f;
    public Vector2 oldPosition1;
    public Vector2 oldPosition2;

    /// <summary>The pan anchor: the last finger or mouse position the pan has followed.</summary>
    public Vector2 lastSingleTouchPosition;

    /// <summary>The home position, also the base that glide targets are added to.</summary>
    public Vector3 m_CameraDefaultPos;
    public Quaternion m_CameraDefaultEuler = Quaternion.Identity;
    public Camera? m_Camera;
    public bool useMouse;
    public float xMin = -100f;
    public float xMax = 100f;
    public float zMin = -100f;
    public float zMax = 100f;
    public float lastScrollValue = -1f;

    /// <summary>Input is ignored while set; glides set it and clear it when they end, the guide sets it directly.</summary>
    public bool cameraLocked;

    /// <summary>The photo mode's orbit pivot; it moves onto a followed animal.</summary>
    public Transform? target;

    /// <summary>Added to every glide target.</summary>
    public Vector3 cameraFocusOffset;
    private bool _cameraMode;
    private bool _isSingleFinger;
    public bool followAnimal;
    public float xSpeed = 120f;
    public float ySpeed = 120f;
    public float yMinLimit;
    public float yMaxLimit = 30f;
    public float distance = 200f;
    public float x;
    public float y;
    private Routine? _moveRoutine;
    private int _unLockDefaultField = 30;

    /// <summary>The field of view the running glide approaches (20 for an animal or a box, 50 for a land, 30 for items).</summary>
    public int GlideFieldOfView => _unLockDefaultField;

    /// <summary>The camera's current field of view; markers scale themselves by it.</summary>
    public float FieldOfView => m_Camera?.FieldOfView ?? 60f;

    protected override void Awake()
    {
        m_Camera = GetBehaviour<Camera>();
        m_CameraDefaultPos = Transform.Position;
        m_CameraDefaultEuler = Transform.LocalRotation;
        Layers.Define(AnimalLayer);
    }

    /// <summary>Photo mode: the camera orbits <see cref="target"/> and the markers over the world are hidden.</summary>
    public bool CameraMode
    {
        get => _cameraMode;
        set
        {
            _cameraMode = value;
            if (UIHUD.HasIns) UIHUD.Ins.GameObject.SetActive(!value);
            if (value)
            {
                x = 1261f;
                y = 20f;
                if (m_Camera != null) m_Camera.FieldOfView = 80f;
            }
            else
            {
                followAnimal = false;
                FocusAnimal.Hide();
                ResetCameraToDefault();
            }
        }
    }

    public void SwitchMode() => CameraMode = !CameraMode;

    // ---- every frame -------------------------------------------------------------------------------

    protected override void Update()
    {
        var input = Engine.Input;
        if (cameraLocked || Utils.IfTouchUI() || m_Camera == null)
        {
            // The anchor keeps up with the pointer while input is ignored, so a drag that goes on after the lock
            // clears (or after crossing a button) pans from where the finger is, not from where it was.
            lastSingleTouchPosition = input.PointerPosition;
            return;
        }

        if (IfTouchOnAnimal()) return;
        if (_cameraMode) RotateLand();
        else HorizontalMove();
        TouchToScale();
        if (useMouse)
        {
            float value = input.GetAxis("Mouse ScrollWheel") * scaleFactor;
            if (value != lastScrollValue)
            {
                lastScrollValue = value;
                fieldChange = Clamp(fieldChange - value, minFieldOfView, maxFieldOfView);
                m_Camera.FieldOfView = Lerp(m_Camera.FieldOfView, fieldChange, 0.2f);
            }

            if (_cameraMode)
            {
                RotateLand();
                return;
            }

            if (input.PointerPressed) lastSingleTouchPosition = input.PointerPosition;
            if (input.PointerHeld) MoveCamera(input.PointerPosition);
        }

        if (!_cameraMode) KeyPan();
    }

    /// <summary>A press on an animal plays with it (and in photo mode follows it); such a press does nothing else.</summary>
    private bool IfTouchOnAnimal()
    {
        var input = Engine.Input;
        if (!input.PointerPressed) return false;
        var ray = m_Camera!.ScreenPointToRay(input.PointerPosition);
        if (!Physics.Raycast(ray, out var hit, 1000f, Layers.GetMask(AnimalLayer))) return false;
        var animal = hit.GameObject.GetBehaviourInParent<IAnimalInteract>();
        if (animal != null)
        {
            animal.InteractWithPlayer();
            if (_cameraMode)
            {
                followAnimal = true;
                FocusAnimal.Show(animal);
                StopRoutine("FocusOnTarget");
                StartRoutine(FocusOnTarget(animal), "FocusOnTarget");
            }
        }

        lastSingleTouchPosition = input.PointerPosition;
        return true;
    }

    /// <summary>One finger pans.</summary>
    private void HorizontalMove()
    {
        var input = Engine.Input;
        if (input.TouchCount != 1) return;
        _isSingleFinger = true;
        var touch = input.GetTouch(0);
        if (touch.Phase == TouchPhase.Began) lastSingleTouchPosition = touch.Position;
        else if (touch.Phase == TouchPhase.Moved) MoveCamera(touch.Position);
    }

    /// <summary>
    /// Moves the camera over the ground from the anchor to a window point. The offset is taken one unit behind the
    /// camera, which mirrors it, so the world follows the finger; it grows with the camera's height and shrinks
    /// as the view widens. The height never changes and the camera stays inside the pan bounds.
    /// </summary>
    public void MoveCamera(Vector2 screenPos)
    {
        var cam = m_Camera;
        if (cam == null) return;
        var p0 = cam.ScreenToWorldPoint(new Vector3(lastSingleTouchPosition.X, lastSingleTouchPosition.Y, -1f));
        var p1 = cam.ScreenToWorldPoint(new Vector3(screenPos.X, screenPos.Y, -1f));
        var d = p1 - p0;
        float k = MoveSpeedArgs();
        if (d.Y != 0f) k *= 2f;
        var pos = Transform.Position;
        var next = pos + new Vector3(d.X * k, 0f, d.Z * k) * pos.Y;
        next.X = Clamp(next.X, xMin, xMax);
        next.Z = Clamp(next.Z, zMin, zMax);
        lastSingleTouchPosition = screenPos;
        Transform.Position = next;
    }

    /// <summary>The pan speed factor of the current field of view: 50 ÷ field of view, between 1 and 2.5.</summary>
    public float MoveSpeedArgs() => Clamp(50f / FieldOfView, 1f, 2.5f);

    /// <summary>Arrow keys pan as a drag from the window's middle would, the other way round.</summary>
    private void KeyPan()
    {
        var input = Engine.Input;
        if (Engine.Ui.FocusedField != null) return;
        float h = (input.GetKey(Key.Right) ? 1f : 0f) - (input.GetKey(Key.Left) ? 1f : 0f);
        float v = (input.GetKey(Key.Up) ? 1f : 0f) - (input.GetKey(Key.Down) ? 1f : 0f);
        if (h == 0f && v == 0f) return;
        var size = m_Camera!.PixelSize;
        var middle = size / 2f;
        float step = KeyPanSpeed * size.Y * Engine.Time.DeltaTime;
        var anchor = lastSingleTouchPosition;
        lastSingleTouchPosition = middle;
        // Looking right is dragging the ground to the left; looking ahead is dragging it down.
        MoveCamera(middle + new Vector2(-h, v) * step);
        lastSingleTouchPosition = anchor;
    }

    /// <summary>Two fingers zoom: spreading them lowers the field of view.</summary>
    private void TouchToScale()
    {
        var input = Engine.Input;
        if (input.TouchCount < 2) return;
        var t0 = input.GetTouch(0);
        var t1 = input.GetTouch(1);
        // A pinch starts when a second finger joins one, and also when both land in the same frame.
        if (_isSingleFinger || t0.Phase == TouchPhase.Began || t1.Phase == TouchPhase.Began)
        {
            oldPosition1 = t0.Position;
            oldPosition2 = t1.Position;
        }

        if (t0.Phase == TouchPhase.Moved || t1.Phase == TouchPhase.Moved) ScaleCamera(t0.Position, t1.Position);
        // The finger that stays carries the pan on.
        lastSingleTouchPosition = t0.Phase == TouchPhase.Ended ? t1.Position : t0.Position;
        _isSingleFinger = false;
    }

    private void ScaleCamera(Vector2 p1, Vector2 p2)
    {
        float now = Vector2.Distance(p1, p2);
        float before = Vector2.Distance(oldPosition1, oldPosition2);
        fieldChange = Clamp(fieldChange - (now - before) * scaleFactor * Engine.Time.DeltaTime, minFieldOfView, maxFieldOfView);
        m_Camera!.FieldOfView = Lerp(m_Camera.FieldOfView, fieldChange, 0.2f);
        oldPosition1 = p1;
        oldPosition2 = p2;
    }

    /// <summary>Photo mode: one finger turns the orbit; the camera eases toward it every frame.</summary>
    private void RotateLand()
    {
        if (target == null || target.Owner.IsDestroyed) return;
        var input = Engine.Input;
        if (input.TouchCount == 1)
        {
            if (input.GetTouch(0).Phase == TouchPhase.Moved)
            {
                x += input.GetAxis("Mouse X") * xSpeed * 0.02f;
                y -= input.GetAxis("Mouse Y") * ySpeed * 0.02f;
                y = ClampAngle(y, yMinLimit, yMaxLimit);
            }

            _isSingleFinger = true;
        }

        var rotation = Transform.FromEuler(new Vector3(y, x, 0f));
        var wanted = Vector3.Transform(new Vector3(0f, 0f, -distance), rotation) + target.Position;
        Transform.Rotation = Quaternion.Lerp(Transform.Rotation, rotation, 0.05f);
        Transform.Position = Vector3.Lerp(Transform.Position, wanted, 0.05f);
    }

    // ---- glides ------------------------------------------------------------------------------------

    /// <summary>
    /// Glides to a point (a box, a spawn point, a land's centre), easing the view to the given field of view; a
    /// glide already running stops. <paramref name="onDone"/> runs once the lock has cleared.
    /// </summary>
    public void MoveToArea(Vector3 targetPos, Action? onDone, int defaultFieldView)
    {
        StopMoveCamera();
        cameraLocked = true;
        _unLockDefaultField = defaultFieldView;
        _moveRoutine = StartRoutine(MoveToTarget(targetPos, onDone));
    }

    /// <summary>
    /// Glides to the middle of newly shown land items (the mean of their parts), with the grow effect there and a
    /// field of view of 30. A glide already running goes on as well.
    /// </summary>
    public void MoveToArea(IEnumerable<SceneObject> objs, Action? onDone)
    {
        var list = objs.ToList();
        if (!list.Any(o => o.Children.Count > 0))
        {
            // Nothing to look at: the items still appear, the view stays where it is.
            Engine.Log.Error("CameraController.MoveToArea: no land parts to show");
            onDone?.Invoke();
            return;
        }

        cameraLocked = true;
        var center = GetObjsCenterPos(list);
        if (EffectController.HasIns) EffectController.Ins.ShowItemGrowEffect(center);
        _unLockDefaultField = 30;
        StartRoutine(MoveToTarget(center, onDone));
    }

    /// <summary>Stops the zoom-out and the glide to a point where they are; the lock stays as it was.</summary>
    public virtual void StopMoveCamera()
    {
        StopRoutine("DoOutCamera");
        if (_moveRoutine == null) return;
        StopRoutine(_moveRoutine);
        Transform.KillTweens();
    }

    /// <summary>Glides back to the home pose.</summary>
    public void ResetCameraToDefault()
    {
        cameraLocked = true;
        StartRoutine(ResetCamera(), "ResetCamera");
    }

    /// <summary>Zooms back out from a close-up; called whenever the main board shows its buttons again.</summary>
    public virtual void OutCamera()
    {
        cameraLocked = true;
        StartRoutine(DoOutCamera(), "DoOutCamera");
    }

    private IEnumerator MoveToTarget(Vector3 targetPos, Action? onDone)
    {
        var to = targetPos + cameraFocusOffset;
        float timer = 0f;
        // A fixed share of the way each frame: the view slows as it arrives and never snaps.
        while (timer <= 1.2f)
        {
            Transform.Position = Vector3.Lerp(Transform.Position, m_CameraDefaultPos + to, 0.05f);
            if (m_Camera != null) m_Camera.FieldOfView = Lerp(m_Camera.FieldOfView, _unLockDefaultField, 0.05f);
            yield return null;
            timer += Engine.Time.DeltaTime;
        }

        fieldChange = _unLockDefaultField;
        yield return new WaitForSeconds(0.5f);
        cameraLocked = false;
        onDone?.Invoke();
    }

    private IEnumerator DoOutCamera()
    {
        float timer = 0f;
        while (timer <= 1.2f)
        {
            if (m_Camera != null) m_Camera.FieldOfView = Lerp(m_Camera.FieldOfView, 60f, 0.05f);
            yield return null;
            timer += Engine.Time.DeltaTime;
        }

        cameraLocked = false;
    }

    private IEnumerator ResetCamera()
    {
        float timer = 0f;
        while (timer <= 1.5f)
        {
            Transform.Position = Vector3.Lerp(Transform.Position, m_CameraDefaultPos, 0.05f);
            Transform.LocalRotation = Quaternion.Lerp(Transform.LocalRotation, m_CameraDefaultEuler, 0.05f);
            // Wider than the pinch range; the next pinch or wheel step brings it back.
            if (m_Camera != null) m_Camera.FieldOfView = Lerp(m_Camera.FieldOfView, 90f, 0.05f);
            yield return null;
            timer += Engine.Time.DeltaTime;
        }

        cameraLocked = false;
    }

    /// <summary>Keeps the orbit pivot on the followed animal until following stops (or the animal is gone).</summary>
    private IEnumerator FocusOnTarget(IAnimalInteract animal)
    {
        while (followAnimal)
        {
            if (animal.IsDestroyed || animal.GameObject.IsDestroyed)
            {
                followAnimal = false;
                FocusAnimal.Hide();
                yield break;
            }

            if (target != null) target.Position = animal.GameObject.Transform.Position;
            yield return null;
        }
    }

    // ---- geometry ----------------------------------------------------------------------------------

    /// <summary>
    /// The interface point over a world object, in reference units of the interface root (0, 0 at the window's
    /// top-left, y down) — the anchored position of a marker anchored at the top-left of the HUD, which covers the
    /// whole window. <see cref="UIHUD.Place"/> puts a marker there under any parent.
    /// </summary>
    public static Vector2 ToUIPosition(SceneObject target) => ToUIPosition(target.Transform.Position);

    public static Vector2 ToUIPosition(Transform target) => ToUIPosition(target.Position);

    /// <summary>The interface point over a world position; a point behind the camera gives <see cref="Offscreen"/>.</summary>
    public static Vector2 ToUIPosition(Vector3 world)
    {
        var cam = (HasIns ? Ins.m_Camera : null) ?? Camera.Main;
        if (cam == null) return Vector2.Zero;
        var p = cam.WorldToScreenPoint(world);
        // Seen through the lens a point behind the camera lands mirrored over the world; keep its marker away.
        if (p.Z <= 0f) return Offscreen;
        var ui = (UICamera.HasIns ? UICamera.Ins._uiCamera : null) ?? cam.Engine.Ui;
        return ui.ScreenToReference(new Vector2(p.X, p.Y));
    }

    /// <summary>The mean world position of all direct children of the objects (the objects themselves do not count).</summary>
    public static Vector3 GetObjsCenterPos(IEnumerable<SceneObject> objs)
    {
        var sum = Vector3.Zero;
        int n = 0;
        foreach (var o in objs)
        {
            foreach (var c in o.Children)
            {
                sum += c.Transform.Position;
                n++;
            }
        }

        return n == 0 ? sum : sum / n;
    }

    /// <summary>Brings an angle by one turn toward −360…360, then clamps it.</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Clamp(angle, min, max);
    }

    // Limits set the wrong way round by a scene still give a value instead of throwing every frame.
    private static float Clamp(float v, float min, float max) => MathF.Min(MathF.Max(v, min), max);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
