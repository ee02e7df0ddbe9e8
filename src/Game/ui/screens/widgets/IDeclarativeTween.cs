using System.Numerics;
using BriskUI;
using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>A tween set up on an element in its template, which <see cref="TweenOnUIShow"/> replays.</summary>
public interface IDeclarativeTween
{
    void Replay();
}
