/*
 * Works the toggle, slider and input field through a UI host, with pointer presses and raw keys as
 * a player would give them, and checks the control's state, its events and what the frame draws.
 * Each test creates its own host, builds its controls under one root and steps a frame before it
 * touches them. Positions are in layout units, with the middle of the root at (540, 960).
 */
using System.Numerics;

namespace Hearth.Platform.Tests.Ui;

public sealed class ControlTests
{
    /// <summary>
    /// A control without an offset sits here, so adding its anchored position gives the point to
    /// tap.
    /// </summary>
    private static readonly Vector2 Centre = new(540, 960);

    [Fact]
    public void TogglesInAGroupKeepOneOn()
    {
        using var host = new UiHost();
        var root = host.Root();
        var group = root.AddBehaviour<ToggleGroup>();
        var a = Toggle.Create(root, "A", Color.White, Color.Black, 200, 200);
        a.Rect!.AnchoredPosition = new Vector2(-300, 0);
        var b = Toggle.Create(root, "B", Color.White, Color.Black, 200, 200);
        b.Rect!.AnchoredPosition = new Vector2(300, 0);
        a.Group = group;
        b.Group = group;
        var changes = new List<string>();
        // Added after both toggles joined the group, so the list holds only the changes made from
        // here on.
        a.OnValueChanged += on => changes.Add("A=" + on);
        b.OnValueChanged += on => changes.Add("B=" + on);
        a.IsOn = true;
        host.Step();
        Assert.True(a.Checkmark!.ActiveSelf);
        Assert.False(b.Checkmark!.ActiveSelf);

        host.Tap(Centre + new Vector2(300, 0));
        Assert.Equal((false, true), (a.IsOn, b.IsOn));
        // The toggle that goes off reports before the one that comes on, so a listener never hears
        // of two being on at once.
        Assert.Equal(new[] { "A=True", "A=False", "B=True" }, changes);
        Assert.Contains(host.Frame.Ui, c => c.Source == "UI/B/Checkmark");
        Assert.DoesNotContain(host.Frame.Ui, c => c.Source == "UI/A/Checkmark");

        // The one that is on cannot be clicked off, unless the group allows it.
        host.Tap(Centre + new Vector2(300, 0));
        Assert.True(b.IsOn);
        // With this set, a click on the toggle that is on turns it off, and the group is left
        // without an active one.
        group.AllowSwitchOff = true;
        host.Tap(Centre + new Vector2(300, 0));
        Assert.Null(group.ActiveToggle);
    }

    [Fact]
    public void SliderFollowsPressAndDragAndClamps()
    {
        using var host = new UiHost();
        var s = Slider.Create(host.Root(), "Volume", 800, 40, Color.White, Color.Black, Color.White);
        var seen = new List<float>();
        s.OnValueChanged += seen.Add;
        host.Step();
        // The bar spans x 140..940.
        host.Down(new Vector2(340, 960));
        // The value is the press's place along the bar: (340 - 140) / 800 is 0.25, and 740 gives
        // 0.75 in the same way.
        Assert.Equal(0.25f, s.Value, 3);
        Assert.Equal(0.25f, s.Fill!.FillAmount, 3);
        host.MoveTo(new Vector2(740, 960));
        Assert.Equal(0.75f, s.Value, 3);
        // Far beyond the bar's right end, so the value stops at 1. The handle follows through its
        // anchors, which hold the same share.
        host.MoveTo(new Vector2(2000, 960));
        host.Up();
        Assert.Equal(1f, s.Value);
        Assert.Equal(1f, s.Handle!.Rect!.AnchorMin.X);
        Assert.Equal(1f, seen[^1]);

        s.SetValueWithoutNotify(0.5f);
        // The last value heard is still the 1 from the drag, so the silent setter raised no event.
        Assert.Equal(1f, seen[^1]);
        // Every comparison with NaN is false, so clamping by comparison alone could let it
        // through; the slider has to turn it into 0.
        s.Value = float.NaN;
        Assert.Equal(0f, s.Value);
    }

    [Fact]
    public void InputFieldTypesMasksPasswordsAndEndsEditing()
    {
        using var host = new UiHost();
        var root = host.Root();
        var field = InputField.Create(root, "Password", 600, 100);
        field.ContentType = InputContent.Password;
        field.Placeholder = "Password";
        field.MaxLength = 6;
        string? ended = null;
        field.OnEndEdit += t => ended = t;
        host.Step();
        // An empty field draws its placeholder in plain letters, even when its content is masked.
        Assert.Equal(new[] { "Password" }, host.Frame.Texts);

        host.Tap(Centre);
        Assert.True(field.IsFocused);
        host.Raw.Typed = "secret99";
        host.Step();
        // Eight characters arrive in one frame and the limit of 6 keeps the first six.
        Assert.Equal("secret", field.Text);
        Assert.Equal(new[] { "******" }, host.Frame.Texts);
        // Looks at every command of the frame, so the clear text may not turn up in any other
        // drawn element either.
        Assert.DoesNotContain(host.Frame.Ui, c => c.Text != null && c.Text.Contains("secret"));

        host.Raw.KeysDown.Add(Key.Backspace);
        host.Step();
        // Releases the key, so that the steps after this one do not delete another character.
        host.Raw.KeysDown.Clear();
        host.Step();
        Assert.Equal("secre", field.Text);

        // A press elsewhere ends the edit.
        host.Tap(new Vector2(100, 100));
        Assert.False(field.IsFocused);
        Assert.Equal("secre", ended);
        // Typed text reaches only a focused field, so this leaves the password as it was.
        host.Raw.Typed = "x";
        host.Step();
        Assert.Equal("secre", field.Text);

        // Enter ends it too; a number field drops what is not a digit.
        var count = InputField.Create(root, "Count", 300, 100);
        // Moved away from the centre, where the password field is, so the tap below meets this one
        // alone.
        count.Rect!.AnchoredPosition = new Vector2(0, 300);
        count.ContentType = InputContent.IntegerNumber;
        host.Step();
        host.Tap(Centre + new Vector2(0, 300));
        // Digits, letters and Enter come in the same frame: the letters are dropped, the digits
        // kept in order, and the line break ends the edit without entering the text.
        host.Raw.Typed = "1a2b3\n";
        host.Step();
        Assert.Equal("123", count.Text);
        Assert.False(count.IsFocused);
    }
}
