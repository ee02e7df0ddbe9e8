using System.Numerics;
using Hearth.Platform;

namespace UI;

/// <summary>
/// The camera glides a revealed piece of land asks for. The world camera of the scene answers them; without
/// one the piece appears at once.
/// </summary>
public interface IMapCamera
{
    /// <summary>Glides to a point at the given field of view, then calls onDone.</summary>
    void MoveToArea(Vector3 targetPos, Action? onDone, float defaultFieldView);

    /// <summary>Glides to the centre of the objects' children (with the grow effect there), then calls onDone.</summary>
    void MoveToArea(IReadOnlyList<SceneObject> objs, Action? onDone);
}
