namespace BriskUI;

/// <summary>
/// A close that waits for its own screen to be on top. Back closes whatever screen is on top, and another dialog
/// may open over this one while it animates away (the quality suggestion): closing then would take that dialog
/// and leave this one over the board for good. Request it when the animation ends and poll it every frame; it
/// closes once, then runs what follows. A screen that went another way meanwhile is not closed again.
/// </summary>
public sealed class PendingBack
{
    private bool _due;
    private Action? _then;

    public void Request(Action? then = null)
    {
        _due = true;
        _then = then;
    }

    /// <summary>Closes <paramref name="screen"/> once it is on top (any top screen when it has none).</summary>
    public void Poll(UIBehaviour? screen)
    {
        if (!_due) return;
        var menu = ModMenu.Ins;
        if (screen is { IsDestroyed: true } || menu == null)
        {
            _due = false;
            _then = null;
            return;
        }

        if (screen != null && menu.Top<UIBehaviour>() != screen) return;
        _due = false;
        var then = _then;
        _then = null;
        menu.Back(true);
        then?.Invoke();
    }
}
