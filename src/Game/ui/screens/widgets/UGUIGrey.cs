using System.Numerics;
using BriskUI;
using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>The grey look of images that cannot be used now (the engine draws it; no shader to find).</summary>
public static class UGUIGrey
{
    public static void Init() { }

    public static void SetGreyMaterail(UiElement image, bool grey, bool originMaterial = false) => image.SetGrey(grey && !originMaterial, true);

    public static bool IsGrey(UiElement image) => image.Grey;
}
