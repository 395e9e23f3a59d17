using Meadow.Engine;
using Meadow.Engine.UI;

namespace Zandor;

/// <summary>
/// Shows every dynamic atlas page on screen: on Space, one view per page is cloned from this object's raw image
/// and placed under it. Earlier views stay. Main thread (frame hooks).
/// </summary>
public class AtlasDebug : Behaviour
{
    /// <summary>The raw image of this object, the template of every page view.</summary>
    public RawImage? debugTexture;

    /// <summary>The page views made so far, oldest first.</summary>
    public List<RawImage> Views { get; } = [];

    /// <summary>Adds one view per page of every atlas, named after the atlas's group.</summary>
    public void ShowTexture()
    {
        debugTexture ??= GetComponent<RawImage>();
        if (debugTexture is not { IsAlive: true } template)
        {
            Log.Error($"AtlasDebug on '{SceneObject.Name}' has no raw image to show pages with.", this);
            return;
        }

        foreach ((DynamicAtlasGroup group, DynamicAtlas atlas) in DynamicAtlasMgr.Instance.DynamicAtlasMap)
        {
            foreach (DynamicAtlasPage page in atlas.PageList)
            {
                SceneObject clone = Instantiator.Instantiate(template.SceneObject, template.Transform);

                // The clone copies this viewer and the views it already holds; left there, every later Space
                // would be answered by each copy and views would nest inside views.
                foreach (AtlasDebug copy in clone.GetComponents<AtlasDebug>())
                {
                    copy.Enabled = false;
                    Destroy(copy);
                }

                for (int i = clone.Transform.ChildCount - 1; i >= 0; i--)
                {
                    Destroy(clone.Transform.GetChild(i).SceneObject);
                }

                clone.Transform.LocalScale = System.Numerics.Vector3.One;
                clone.Transform.LocalPosition = System.Numerics.Vector3.Zero;

                // UI layout places a rect transform by its anchored position, which the clone copied from the template.
                if (clone.Transform is RectTransform rect)
                {
                    rect.AnchoredPosition = System.Numerics.Vector2.Zero;
                }

                clone.SetActive(true);
                RawImage view = clone.GetComponent<RawImage>()!;
                view.Texture = page.texture;
                clone.Name = group.ToString();
                Views.Add(view);
            }
        }
    }

    protected override void OnFirstFrame() => debugTexture = GetComponent<RawImage>();

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(Key.Space))
        {
            Log.Info("按下了 D 键！");
            ShowTexture();
        }
    }
}
