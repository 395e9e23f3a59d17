namespace Meadow.Engine.UI;

/// <summary>
/// The layout pass: walks a UI tree top-down, puts each rectangle where its anchors say, sizes content-size
/// fitters and lets layout groups place their children (x first, then y). Runs every frame in the UI pass, so
/// nothing has to report hierarchy changes; <see cref="RebuildImmediate"/> runs it on one subtree at once.
/// </summary>
public static class UiLayout
{
    /// <summary>Lays out <paramref name="root"/> and everything under it now. Main thread.</summary>
    public static void RebuildImmediate(RectTransform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        Run(root);
    }

    internal static void Run(Transform node)
    {
        SceneObject obj = node.SceneObject;
        if (node is RectTransform rt)
        {
            rt.ApplyPosition();
            if (!obj.ActiveSelf)
            {
                return;
            }

            ContentSizeFitter? fitter = obj.GetComponent<ContentSizeFitter>();
            if (fitter is not null && fitter.IsActiveAndEnabled)
            {
                fitter.Apply(rt);
            }

            LayoutGroup? group = obj.GetComponent<LayoutGroup>();
            if (group is not null && group.IsActiveAndEnabled)
            {
                group.CalculateLayoutInput(0);
                group.SetLayout(0);
                group.CalculateLayoutInput(1);
                group.SetLayout(1);
            }
        }
        else if (!obj.ActiveSelf)
        {
            return;
        }

        IReadOnlyList<Transform> children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Run(children[i]);
        }
    }
}
