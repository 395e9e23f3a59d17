/*
 * Builds demo scene objects in code: each method creates a SceneObject, attaches and sets its
 * components, and hands back the part a caller needs to wire up. BuildBoard makes the tiles and
 * hangs the marks on them through Visual, whose objects have no collider, so a ray aimed at a mark
 * reaches the tile behind it. Panel needs a parent transform, such as the one Canvas returns.
 * Nothing is cached between calls, so calling a method twice makes a second set of objects.
 */
using System.Numerics;
using Meadow.Engine;
using Meadow.Engine.Graphics;
using Meadow.Engine.Mathematics;
using Meadow.Engine.UI;

namespace Meadow.Host.Fsm.Demos;

/// <summary>The pieces the demo scenes share: camera, meshes, the tic-tac-toe board and text panels. Runs inside a scene's build.</summary>
internal static class DemoSceneKit
{
    /// <summary>Centre-to-centre distance of the board's tiles.</summary>
    public const float TileSpacing = 1.1f;

    private static readonly Color s_tileColour = new(0.82f, 0.84f, 0.88f, 1f);
    private static readonly Color s_xColour = new(0.85f, 0.2f, 0.2f, 1f);
    private static readonly Color s_oColour = new(0.2f, 0.35f, 0.9f, 1f);

    public static Camera MainCamera(float distance)
    {
        var obj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        // A positive distance puts the camera on the negative z side, the side on which BuildBoard
        // places the marks.
        obj.Transform.Position = new Vector3(0f, 0f, -distance);
        Camera camera = obj.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        return camera;
    }

    /// <summary>An object that draws <paramref name="mesh"/> and has no collider, so rays pass it by.</summary>
    public static MeshRenderer Visual(string name, Mesh mesh, Transform? parent, Color colour)
    {
        var obj = new SceneObject(name);
        if (parent is not null)
        {
            obj.Transform.SetParent(parent, worldPositionStays: false);
        }

        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        MeshRenderer renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material { Name = name, Color = colour };
        return renderer;
    }

    /// <summary>The 3 by 3 board: cube tiles with box colliders, each with a hidden X (two crossed bars) and O (a torus).</summary>
    public static Board BuildBoard()
    {
        var board = new SceneObject("Board");
        // One cube and one torus mesh serve the marks of all nine tiles; Visual still gives each
        // bar and ring a material of its own.
        Mesh cube = PrimitiveMesh.Cube();
        Mesh torus = PrimitiveMesh.Torus(0.32f, 0.08f);
        var tiles = new SceneObject[3, 3];
        var xs = new SceneObject[3, 3];
        var os = new SceneObject[3, 3];
        for (int r = 0; r < 3; r++)
        {
            for (int c = 0; c < 3; c++)
            {
                SceneObject tile = PrimitiveMesh.CreateObject(PrimitiveType.Cube, $"Tile {r},{c}");
                tile.Transform.SetParent(board.Transform, worldPositionStays: false);
                // Centres the grid on the board's origin with row 0 at the top: [0, 0] lands at
                // (-1.1, 1.1) and [2, 1] at (0, -1.1).
                tile.Transform.LocalPosition = new Vector3((c - 1) * TileSpacing, (1 - r) * TileSpacing, 0f);
                tile.Transform.LocalScale = new Vector3(1f, 1f, 0.2f);
                tile.GetComponent<MeshRenderer>()!.SharedMaterial = new Material { Name = "Tile", Color = s_tileColour };

                var x = new SceneObject("X");
                x.Transform.SetParent(tile.Transform, worldPositionStays: false);
                // The tile's 0.2 z scale applies to its children, so -0.7 here becomes 0.14 board
                // units in front of the tile's centre.
                x.Transform.LocalPosition = new Vector3(0f, 0f, -0.7f);
                foreach (float angle in (ReadOnlySpan<float>)[45f, -45f])
                {
                    MeshRenderer bar = Visual("Bar", cube, x.Transform, s_xColour);
                    bar.Transform.LocalScale = new Vector3(0.8f, 0.14f, 0.5f);
                    bar.Transform.LocalEulerAngles = new Vector3(0f, 0f, angle);
                }

                MeshRenderer ring = Visual("O", torus, tile.Transform, s_oColour);
                ring.Transform.LocalPosition = new Vector3(0f, 0f, -0.7f);
                // The quarter turn lines the mesh's y axis up with the tile's z, so the tile's 0.2
                // scale flattens the torus along its own y.
                ring.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);

                // Hiding the parent X hides both bars with it, so one SetActive call is enough to
                // show or hide the mark later.
                x.SetActive(false);
                ring.SceneObject.SetActive(false);
                tiles[r, c] = tile;
                xs[r, c] = x;
                os[r, c] = ring.SceneObject;
            }
        }

        return new Board(board, tiles, xs, os);
    }

    /// <summary>A screen-overlay canvas for the demo's panels.</summary>
    public static Transform Canvas()
    {
        var obj = new SceneObject("Canvas");
        obj.AddComponent<RectTransform>();
        obj.AddComponent<Canvas>();
        CanvasScaler scaler = obj.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1280f, 720f);
        // Weighs width and height equally when the screen's shape differs from 1280 by 720.
        scaler.MatchWidthOrHeight = 0.5f;
        return obj.Transform;
    }

    /// <summary>
    /// A full-width strip of centred text anchored at <paramref name="anchorY"/> (0 bottom, 1 top), shown or hidden
    /// as <paramref name="visible"/> says.
    /// </summary>
    public static SceneObject Panel(Transform canvas, string name, string text, float anchorY, bool visible, int fontSize = 40)
    {
        var obj = new SceneObject(name);
        RectTransform rect = obj.AddComponent<RectTransform>();
        rect.SetParent(canvas, worldPositionStays: false);
        // The pivot's y equals the anchor's, so the strip stays inside the canvas: at 1 it hangs
        // from the top edge, at 0 it stands on the bottom one. The height follows the font, 104
        // units for size 40.
        rect.Set(new Vector2(0f, anchorY), new Vector2(1f, anchorY), new Vector2(0.5f, anchorY), new Vector2(0f, fontSize * 2.6f), Vector2.Zero);
        Text label = obj.AddComponent<Text>();
        label.Content = text;
        label.FontSize = fontSize;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = Color.White;
        obj.SetActive(visible);
        return obj;
    }

    /// <summary>The board's objects, by [row, column].</summary>
    public sealed record Board(SceneObject Root, SceneObject[,] Tiles, SceneObject[,] XMarks, SceneObject[,] OMarks);
}
