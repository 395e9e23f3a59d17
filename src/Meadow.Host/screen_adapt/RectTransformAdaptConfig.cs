/*
 * Stores one rectangle layout for RectTransformAdapt.
 */
using System.Numerics;

namespace ScreenAdapt;

[Serializable]
public class RectTransformAdaptConfig
{
    /// <summary>
    /// While false, ApplyConfig ignores isActive and leaves the object's flag alone.
    /// </summary>
    public bool useIsActive;

    public bool isActive;

    public Vector2 anchorMin;

    public Vector2 anchorMax;

    public Vector2 sizeDelta;

    /// <summary>Only x and y are used.</summary>
    public Vector3 anchoredPosition;

    public Vector3 localEulerAngles;

    /// <summary>
    /// Starts as (0, 0, 0), which shrinks the rectangle to nothing if applied unfilled.
    /// </summary>
    public Vector3 localScale;

    public Vector2 pivot;
}
