/*
 * Stores the two CanvasScaler values that CanvasAdapt writes and captures.
 */
using System.Numerics;

namespace ScreenAdapt;

[Serializable]
public class CanvasAdaptConfig
{
    public Vector2 referenceResolution;

    public float matchWidthOrHeight;
}
