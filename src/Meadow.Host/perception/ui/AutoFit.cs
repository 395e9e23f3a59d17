using System.Numerics;
using Meadow.Engine;
using Meadow.Engine.UI;

namespace Meadow.Host.Perception;

/// <summary>Scales its rectangle to the parent's after all updates each frame: cover, fit inside, or fit one side. Main thread.</summary>
public sealed class AutoFit : Behaviour
{
    [Serialized]
    private FitMode _fitMode;

    public FitMode fitMode
    {
        get => _fitMode;
        set => _fitMode = value;
    }

    protected override void OnAfterFrame() => Fit();

    /// <summary>One fitting step (the per-frame work; tests call it directly).</summary>
    public void Fit()
    {
        if (Transform is not RectTransform rect || rect.Parent is not RectTransform parent)
        {
            return;
        }

        Vector2 size = rect.Rect.Size;
        if (size.X == 0 || size.Y == 0)
        {
            return;
        }

        Vector2 parentSize = parent.Rect.Size;
        Quaternion rotation = rect.Rotation;
        Vector3 lowerLeft = Vector3.Transform(new Vector3(-size.X / 2, -size.Y / 2, 0), rotation);
        Vector3 lowerRight = Vector3.Transform(new Vector3(size.X / 2, -size.Y / 2, 0), rotation);
        float bw = 2 * Math.Max(Math.Abs(lowerLeft.X), Math.Abs(lowerRight.X));
        float bh = 2 * Math.Max(Math.Abs(lowerLeft.Y), Math.Abs(lowerRight.Y));
        float r = parentSize.X / bw;
        float scale = _fitMode switch
        {
            FitMode.FitWidth => r,
            FitMode.FitHeight => parentSize.Y / bh,
            FitMode.Shrink => bh * r > parentSize.Y ? parentSize.Y / bh : r,
            _ => bh * r < parentSize.Y ? parentSize.Y / bh : r,
        };
        rect.OffsetMin *= scale;
        rect.OffsetMax *= scale;
    }
}
