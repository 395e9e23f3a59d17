/*
 * Checks the screen adapters by building objects with a landscape and a portrait config, turning
 * the fixture's screen and reading the engine components back. The shared theory takes its rows
 * from Cases: a row builds its object inside the test and returns a reader, whose result is
 * compared in landscape, portrait and landscape again. The remaining tests cover what that round
 * trip can't show, such as unreadable animator entries, active flags, the copy menu item,
 * per-frame reapplying and missing components. An AdaptFixture has to exist before adapters are
 * added, since it holds the host, the screen and the captured log.
 */
using System.Numerics;
using Meadow.Engine;
using Meadow.Engine.Graphics;
using Meadow.Engine.UI;
using ScreenAdapt;

namespace Meadow.Host.Tests.ScreenAdapt;

public sealed class AdaptersTest
{
    /// <summary>One adapter kind: builds its object with both configs and reads back what the adapter sets.</summary>
    public sealed record Case(string Name, Func<Func<object>> Build, object Landscape, object Portrait)
    {
        /// <summary>
        /// xUnit puts this text in the test's display name, so a failing row is shown as "grid" or
        /// "camera" and not as a dump of the record with its delegates.
        /// </summary>
        public override string ToString() => Name;
    }

    private static readonly List<string> s_unused = [];

    /// <summary>
    /// Building is split in two steps because these rows are created before the test body runs. The
    /// outer function makes the scene objects once the fixture exists, and the function it returns
    /// can be called again after each turn to read the current state. Results are boxed values or
    /// tuples, which compare by value.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        new Case("camera", () =>
        {
            var obj = new SceneObject("Camera");
            Camera camera = obj.AddComponent<Camera>();
            AdaptFixture.Add<CameraAdapt>(obj, a =>
            {
                a.LandscapeConfig = new() { orthographicSize = 5f };
                a.PortraitConfig = new() { orthographicSize = 9f };
            });
            return () => camera.OrthographicSize;
        }, 5f, 9f),
        new Case("canvas", () =>
        {
            SceneObject obj = UiFactory.CreateCanvas();
            CanvasScaler scaler = obj.GetComponent<CanvasScaler>()!;
            AdaptFixture.Add<CanvasAdapt>(obj, a =>
            {
                a.LandscapeConfig = new() { referenceResolution = new(1920f, 1080f), matchWidthOrHeight = 1f };
                a.PortraitConfig = new() { referenceResolution = new(1080f, 1920f), matchWidthOrHeight = 0f };
            });
            return () => (scaler.ReferenceResolution, scaler.MatchWidthOrHeight);
        }, (new Vector2(1920f, 1080f), 1f), (new Vector2(1080f, 1920f), 0f)),
        new Case("grid", () =>
        {
            SceneObject obj = UiFactory.CreateImage(null, "Grid");
            GridLayoutGroup grid = obj.AddComponent<GridLayoutGroup>();
            AdaptFixture.Add<GridLayoutGroupAdapt>(obj, a =>
            {
                // Each field differs between the two configs, so a field the adapter failed to
                // copy would show up as a mismatch in at least one orientation.
                a.LandscapeConfig = new() { padding = new(1f, 2f, 3f, 4f), cellSize = new(100f, 100f), spacing = new(4f, 4f), startCorner = GridCorner.UpperLeft, startAxis = GridAxis.Horizontal, childAlignment = TextAnchor.UpperLeft, constraint = GridConstraint.FixedColumnCount, constraintCount = 4 };
                a.PortraitConfig = new() { padding = new(5f, 6f, 7f, 8f), cellSize = new(150f, 120f), spacing = new(2f, 6f), startCorner = GridCorner.LowerRight, startAxis = GridAxis.Vertical, childAlignment = TextAnchor.MiddleCenter, constraint = GridConstraint.FixedRowCount, constraintCount = 2 };
            });
            return () => (grid.Padding, grid.CellSize, grid.Spacing, grid.StartCorner, grid.StartAxis, grid.ChildAlignment, grid.Constraint, grid.ConstraintCount);
        },
        (new RectOffset(1f, 2f, 3f, 4f), new Vector2(100f, 100f), new Vector2(4f, 4f), GridCorner.UpperLeft, GridAxis.Horizontal, TextAnchor.UpperLeft, GridConstraint.FixedColumnCount, 4),
        (new RectOffset(5f, 6f, 7f, 8f), new Vector2(150f, 120f), new Vector2(2f, 6f), GridCorner.LowerRight, GridAxis.Vertical, TextAnchor.MiddleCenter, GridConstraint.FixedRowCount, 2)),
        new Case("rect transform", () =>
        {
            SceneObject obj = UiFactory.CreateImage(null, "Rect");
            var rect = (RectTransform)obj.Transform;
            AdaptFixture.Add<RectTransformAdapt>(obj, a =>
            {
                // The z of 99 is there to be dropped: the expected tuple ends with a local z of 0,
                // so the adapter takes just x and y of anchoredPosition for a rect.
                a.LandscapeConfig = new() { anchorMin = new(0f, 0f), anchorMax = new(0.5f, 1f), sizeDelta = new(10f, 20f), anchoredPosition = new(1f, 2f, 99f), localEulerAngles = new(0f, 0f, 30f), localScale = Vector3.One, pivot = new(0f, 0f) };
                a.PortraitConfig = new() { anchorMin = new(0f, 0.5f), anchorMax = new(1f, 1f), sizeDelta = new(30f, 40f), anchoredPosition = new(3f, 4f, 0f), localEulerAngles = Vector3.Zero, localScale = new(2f, 2f, 1f), pivot = new(1f, 1f) };
            });
            // The angles go through Round because they may come back slightly off after the
            // conversion to a rotation. LocalPosition.Z is read as well, since AnchoredPosition
            // has no z to reveal a stray depth.
            return () => (rect.AnchorMin, rect.AnchorMax, rect.SizeDelta, rect.AnchoredPosition, Round(rect.LocalEulerAngles), rect.LocalScale, rect.Pivot, rect.LocalPosition.Z);
        },
        (new Vector2(0f, 0f), new Vector2(0.5f, 1f), new Vector2(10f, 20f), new Vector2(1f, 2f), new Vector3(0f, 0f, 30f), Vector3.One, new Vector2(0f, 0f), 0f),
        (new Vector2(0f, 0.5f), new Vector2(1f, 1f), new Vector2(30f, 40f), new Vector2(3f, 4f), Vector3.Zero, new Vector3(2f, 2f, 1f), new Vector2(1f, 1f), 0f)),
        new Case("scroll rect", () =>
        {
            SceneObject obj = UiFactory.CreateScrollView(null);
            ScrollView scroll = obj.GetComponent<ScrollView>()!;
            AdaptFixture.Add<ScrollRectAdapt>(obj, a =>
            {
                a.LandscapeConfig = new() { vertical = false, horizontal = true };
                a.PortraitConfig = new() { vertical = true, horizontal = false };
            });
            return () => (scroll.Vertical, scroll.Horizontal);
        }, (false, true), (true, false)),
        new Case("transform", () =>
        {
            var obj = new SceneObject("Marker");
            AdaptFixture.Add<TransformAdapt>(obj, a =>
            {
                // isActive is set in both configs because this adapter applies the flag
                // unconditionally; a false here would deactivate the object under test.
                a.LandscapeConfig = new() { isActive = true, localPosition = new(1f, 2f, 3f), localEulerAngles = new(0f, 90f, 0f), localScale = Vector3.One };
                a.PortraitConfig = new() { isActive = true, localPosition = new(-1f, 0f, 0f), localEulerAngles = Vector3.Zero, localScale = new(3f) };
            });
            return () => (obj.Transform.LocalPosition, Round(obj.Transform.LocalEulerAngles), obj.Transform.LocalScale);
        }, (new Vector3(1f, 2f, 3f), new Vector3(0f, 90f, 0f), Vector3.One), (new Vector3(-1f, 0f, 0f), Vector3.Zero, new Vector3(3f))),
        new Case("callback", () =>
        {
            var received = new List<string>();
            AdaptFixture.Add<CallbackAdapt>(new SceneObject("Callback"), a =>
            {
                // Both configs record into the same list, so its last entry tells which config's
                // callback ran last and with which param.
                a.LandscapeConfig = new() { param = "wide", changeCallback = Recording(received) };
                a.PortraitConfig = new() { param = "tall", changeCallback = Recording(received) };
            });
            // Reads the newest entry, so extra calls with the same param do no harm. If no
            // callback had run, the list would be empty and the index would throw, which also
            // fails the test.
            return () => received[^1];
        }, "wide", "tall"),
        new Case("callback image", () =>
        {
            var received = new List<string>();
            SceneObject obj = UiFactory.CreateImage(null, "Badge");
            Image image = obj.GetComponent<Image>()!;
            Sprite wide = Sprite.Create(Texture2D.WhiteTexture);
            Sprite tall = Sprite.Create(Texture2D.BlackTexture);
            AdaptFixture.Add<CallbackAdaptImage>(obj, a =>
            {
                // The image is handed over explicitly through target, in contrast to the other
                // adapters here, which are given no component reference.
                a.target = image;
                a.LandscapeConfig = new() { sprite = wide, param = "wide", changeCallback = Recording(received) };
                a.PortraitConfig = new() { sprite = tall, param = "tall", changeCallback = Recording(received) };
            });
            // The sprite is turned into a word so that a failure reads well; "none" means that the
            // image shows neither of the two sprites.
            return () => (image.Sprite == wide ? "white" : image.Sprite == tall ? "black" : "none", received[^1]);
        }, ("white", "wide"), ("black", "tall")),
        new Case("animator", () =>
        {
            var obj = new SceneObject("Animated");
            Animator animator = obj.AddComponent<Animator>();
            AdaptFixture.Add<AnimatorAdapt>(obj, a =>
            {
                // Entries have the form type|name|value. A Blend of 0 proves little by itself,
                // because an integer that was not set also reads 0, but portrait writes 1 and the
                // return to landscape must bring the 0 back.
                a.LandscapeConfig = new() { animParams = ["int|Blend|0", "bool|Wide|true"], animName = "Wide" };
                a.PortraitConfig = new() { animParams = ["int|Blend|1", "bool|Wide|false"], animName = "Tall" };
            });
            return () => (animator.GetInteger("Blend"), animator.GetBool("Wide"), animator.CurrentState);
        }, (0, true, "Wide"), (1, false, "Tall")),
    };

    /// <summary>
    /// Landscape is checked twice: first for the config applied when the adapter is added, then for
    /// the one applied on turning back. The second check catches an adapter that applies a config
    /// once and then keeps stale values. The log must hold no warnings or errors, so a value that
    /// is right but came with a complaint still fails.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_adapter_applies_the_config_of_the_orientation(Case c)
    {
        using var f = new AdaptFixture();
        Func<object> read = c.Build();
        Assert.Equal(c.Landscape, read());

        f.Portrait();
        Assert.Equal(c.Portrait, read());

        f.Landscape();
        Assert.Equal(c.Landscape, read());
        Assert.DoesNotContain(f.Log.Entries, e => e.Type is LogType.Error or LogType.Exception or LogType.Warning);
    }

    /// <summary>
    /// Good and bad entries are mixed so that each bad one is followed by a good one. "INT" and
    /// "Bool" are matched in lower case, "trigger|Open" needs no value, "vector" is an unknown
    /// type, and "many" does not parse as an integer. Speed and On are still set, so a bad entry is
    /// skipped without ending the loop.
    /// </summary>
    [Fact]
    public void Animator_entries_compare_types_in_lower_case_and_skip_what_they_cannot_read()
    {
        using var f = new AdaptFixture();
        var obj = new SceneObject("Animated");
        Animator animator = obj.AddComponent<Animator>();
        AdaptFixture.Add<AnimatorAdapt>(obj, a => a.LandscapeConfig = new()
        {
            animParams = ["INT|Blend|3", "trigger|Open", "vector|Dir|1", "float|Speed|1.5", "int|Count|many", "Bool|On|True"],
            animName = string.Empty,
        });

        Assert.Equal(3, animator.GetInteger("Blend"));
        Assert.True(animator.IsTriggerSet("Open"));
        Assert.Equal(1.5f, animator.GetFloat("Speed"));
        // The entry with "many" leaves the parameter untouched, so it reads 0.
        Assert.Equal(0, animator.GetInteger("Count"));
        Assert.True(animator.GetBool("On"));
        // An empty animName plays no state.
        Assert.Null(animator.CurrentState);
        // An unknown type is reported by its type alone, a value that does not parse by the whole
        // entry, and both in the order of the list.
        Assert.Equal(["不支持的类型：vector", "参数格式错误：int|Count|many"], f.Log.Entries.Where(e => e.Type == LogType.Error).Select(e => e.Message));
    }

    /// <summary>
    /// For a rect, isActive counts only where useIsActive is true; for a plain transform it is
    /// applied in either case. The rect therefore ignores the false in landscape, is switched off
    /// in portrait, and stays off on the way back because landscape leaves the flag alone. The
    /// marker follows its flag both ways.
    /// </summary>
    [Fact]
    public void Active_flags_follow_useIsActive_for_rects_and_always_for_transforms()
    {
        using var f = new AdaptFixture();
        SceneObject rectObj = UiFactory.CreateImage(null, "Rect");
        AdaptFixture.Add<RectTransformAdapt>(rectObj, a =>
        {
            a.LandscapeConfig = new() { useIsActive = false, isActive = false, localScale = Vector3.One };
            a.PortraitConfig = new() { useIsActive = true, isActive = false, localScale = Vector3.One };
        });
        var marker = new SceneObject("Marker");
        AdaptFixture.Add<TransformAdapt>(marker, a =>
        {
            a.LandscapeConfig = new() { isActive = true, localScale = Vector3.One };
            a.PortraitConfig = new() { isActive = false, localScale = Vector3.One };
        });
        Assert.True(rectObj.ActiveSelf);
        Assert.True(marker.ActiveSelf);

        f.Portrait();
        Assert.False(rectObj.ActiveSelf);
        Assert.False(marker.ActiveSelf);

        // Deactivated adapters stay registered and bring their objects back.
        f.Landscape();
        // Still inactive: the landscape config has useIsActive off, so nothing reverses what
        // portrait did.
        Assert.False(rectObj.ActiveSelf);
        Assert.True(marker.ActiveSelf);
    }

    /// <summary>
    /// The copy item reads the object's current values into one config. Flags that have no
    /// counterpart on the object, updateApply and useIsActive, must survive the copy, or a
    /// designer's choice would be lost each time the item is run.
    /// </summary>
    [Fact]
    public void Copy_property_keeps_the_flags_it_does_not_own()
    {
        using var f = new AdaptFixture();
        var marker = new SceneObject("Marker");
        marker.Transform.LocalPosition = new Vector3(7f, 8f, 9f);
        TransformAdapt transformAdapt = AdaptFixture.Add<TransformAdapt>(marker, _ => { });
        SceneObject rectObj = UiFactory.CreateImage(null, "Rect");
        var rect = (RectTransform)rectObj.Transform;
        rect.AnchoredPosition = new Vector2(5f, 6f);
        RectTransformAdapt rectAdapt = AdaptFixture.Add<RectTransformAdapt>(rectObj, a => a.PortraitConfig = new() { useIsActive = true });

        transformAdapt.RunEditorItem(TransformAdapt.LandscapeField, TransformAdapt.CopyPropertyItem);
        // The flag is set between two copies, so the second copy runs on a config that already
        // holds a choice to keep.
        transformAdapt.LandscapeConfig!.updateApply = true;
        transformAdapt.RunEditorItem(TransformAdapt.LandscapeField, TransformAdapt.CopyPropertyItem);
        rectAdapt.RunEditorItem(RectTransformAdapt.PortraitField, RectTransformAdapt.CopyPropertyItem);

        Assert.True(transformAdapt.LandscapeConfig.updateApply);
        Assert.True(transformAdapt.LandscapeConfig.isActive);
        Assert.Equal(new Vector3(7f, 8f, 9f), transformAdapt.LandscapeConfig.localPosition);
        Assert.True(rectAdapt.PortraitConfig!.useIsActive);
        // The 2D anchored position (5, 6) is stored with a z of 0.
        Assert.Equal(new Vector3(5f, 6f, 0f), rectAdapt.PortraitConfig.anchoredPosition);
    }

    /// <summary>
    /// Competes with the adapter for the position by moving its object one unit along x per frame.
    /// </summary>
    public sealed class Mover : Behaviour
    {
        protected override void OnFrame() => Transform.LocalPosition += new Vector3(1f, 0f, 0f);
    }

    /// <summary>
    /// Both rows run three frames from x = 0, the position in a config that sets none. Without
    /// updateApply the script moves the marker to 1, 2 and 3. With it the adapter writes 0 again
    /// after the script has run in each frame; had it written before the script, x would end at 1.
    /// </summary>
    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 3f)]
    public void UpdateApply_overrides_a_script_after_every_frame(bool updateApply, float x)
    {
        using var f = new AdaptFixture();
        var marker = new SceneObject("Marker");
        marker.AddComponent<Mover>();
        AdaptFixture.Add<TransformAdapt>(marker, a => a.LandscapeConfig = new() { updateApply = updateApply, isActive = true, localScale = Vector3.One });

        f.Host.Step(3);

        Assert.Equal(x, marker.Transform.LocalPosition.X);
    }

    /// <summary>
    /// Neither adapter has what it needs: one object has no Camera, and the canvas adapter gets no
    /// config. Both have to get through the turn to portrait without throwing.
    /// </summary>
    [Fact]
    public void A_missing_component_is_a_warning_and_an_absent_canvas_config_is_ignored()
    {
        using var f = new AdaptFixture();
        AdaptFixture.Add<CameraAdapt>(new SceneObject("No camera"), a => a.LandscapeConfig = new() { orthographicSize = 3f });
        AdaptFixture.Add<CanvasAdapt>(UiFactory.CreateCanvas(), _ => { });

        f.Portrait();

        // Comparing the whole log shows two things at once: the missing camera is reported a
        // single time although the screen also turned, and the canvas adapter logs nothing.
        Assert.Equal(["CameraAdapt on No camera: no Camera to adapt."], f.Log.Entries.Select(e => e.Message));
    }

    /// <summary>
    /// Makes a separate event for each config that appends the param it is raised with to the
    /// caller's list.
    /// </summary>
    private static StringEvent Recording(List<string> into)
    {
        var e = new StringEvent();
        e.AddListener(into.Add);
        return e;
    }

    /// <summary>
    /// Rounds to three decimals before taking the remainder, so an angle of 359.9999 becomes 360
    /// and then 0, equal to the expected zero. Negative angles keep their sign: -30 stays -30.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3) % 360f, MathF.Round(v.Y, 3) % 360f, MathF.Round(v.Z, 3) % 360f);
}
