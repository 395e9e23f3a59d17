using System.Diagnostics;
using System.Numerics;
using Halvren.RectanglePacking;
using Meadow.Engine;
using Meadow.Engine.Graphics;
using Meadow.Engine.Mathematics;
using Meadow.Engine.UI;

namespace Halvren.Demos;

/// <summary>
/// Packs a thousand random squares into a box as large as the two sliders say and draws the result: each placed
/// square as a black frame filled with the colour of its id. Main thread (frame hooks, slider events).
/// </summary>
public class RectanglePackingExample : Behaviour
{
    public const int RECTANGLE_COUNT = 1000;

    public const float SIZE_MULTIPLIER = 2.0f;

    public Image? img;
    public Slider? sliderWidth;
    public Slider? sliderHeight;
    public Text? packingTimeText;

    private readonly List<Rect> mRectangles = [];
    private Texture2D? mTexture;
    private Color32[] mFillColor = [];
    private RectanglePacker? mPacker;
    private Color32[] m_Block = [];

    /// <summary>The packer of the latest run; null before the first frame.</summary>
    public RectanglePacker? Packer => mPacker;

    /// <summary>The texture drawn into; null before the first frame.</summary>
    public Texture2D? Texture => mTexture;

    /// <summary>The colour of id <paramref name="n"/>, as 0xAARRGGBB.</summary>
    public static uint ColorOf(int n)
    {
        uint value = 0xFF171703u
            + (uint)((n + 4) % 13) * 0x120000u
            + (uint)(3 * n % 8) * 0x1F00u
            + (uint)((3 * n + 3) % 5) * 63u;
        return value;
    }

    /// <summary>The colour with the channels of <paramref name="color"/> (0xAARRGGBB).</summary>
    public static Color32 convertHexToRGBA(uint color) =>
        new((byte)(color >> 16), (byte)(color >> 8), (byte)color, (byte)(color >> 24));

    /// <summary>Packs again at the sliders' size and redraws.</summary>
    public void updatePackingBox() => updateRectangles();

    protected override void OnFirstFrame()
    {
        (int w, int h) = BoxSize();
        MakeTexture(w, h);
        createRectangles();
        updateRectangles();
        sliderWidth?.ValueChanged.AddListener(_ => updatePackingBox());
        sliderHeight?.ValueChanged.AddListener(_ => updatePackingBox());
    }

    private void createRectangles()
    {
        int big = (int)(2 * SIZE_MULTIPLIER);
        int small = (int)SIZE_MULTIPLIER;
        for (int i = 0; i < 10; i++)
        {
            mRectangles.Add(new Rect(0f, 0f, 40 + big * Draw(), 40 + big * Draw()));
        }

        for (int i = 10; i < RECTANGLE_COUNT; i++)
        {
            mRectangles.Add(new Rect(0f, 0f, 6 + small * Draw(), 6 + small * Draw()));
        }

        static int Draw() => (int)MathF.Floor(8f * EngineRandom.Value);
    }

    private void updateRectangles()
    {
        (int w, int h) = BoxSize();
        long start = Stopwatch.GetTimestamp();
        if (mPacker is null)
        {
            mPacker = new RectanglePacker(w, h, 1);
        }
        else
        {
            mPacker.Reset(w, h, 1);
        }

        for (int i = 0; i < mRectangles.Count; i++)
        {
            mPacker.InsertRectangle((int)mRectangles[i].Width, (int)mRectangles[i].Height, i);
        }

        mPacker.PackRectangles(true);
        TimeSpan elapsed = Stopwatch.GetElapsedTime(start);
        if (mPacker.rectangleCount == 0)
        {
            return;
        }

        // The box follows the sliders; a texture left at the first size could not hold the larger boxes.
        if (mTexture is null || mTexture.Width != w || mTexture.Height != h)
        {
            MakeTexture(w, h);
        }

        if (packingTimeText is not null)
        {
            packingTimeText.Content = mPacker.rectangleCount + " rectangles packed in " + elapsed.Milliseconds + "ms";
        }

        Texture2D texture = mTexture!;
        texture.SetPixels32(mFillColor);
        var rect = new Halvren.RectanglePacking.IntegerRectangle();
        var black = new Color32(0, 0, 0, 255);
        for (int i = 0; i < mPacker.rectangleCount; i++)
        {
            mPacker.GetRectangle(i, rect);
            FillBlock(texture, rect.x, rect.y, rect.width, rect.height, black);
            FillBlock(texture, rect.x + 1, rect.y + 1, rect.width - 2, rect.height - 2, convertHexToRGBA(ColorOf(mPacker.GetRectangleId(i))));
        }

        texture.Apply();
    }

    private (int Width, int Height) BoxSize() =>
        ((int)(sliderWidth?.Value ?? 512f), (int)(sliderHeight?.Value ?? 512f));

    private void MakeTexture(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (mTexture is null)
        {
            mTexture = new Texture2D(width, height, TextureFormat.ARGB32, mipChain: false) { Name = "RectanglePacking" };
        }
        else
        {
            mTexture.Reinitialize(width, height);
        }

        mFillColor = new Color32[width * height];
        mTexture.SetPixels32(mFillColor);
        mTexture.Apply();
        if (img is not null)
        {
            img.Sprite = Sprite.Create(mTexture, new Rect(0f, 0f, width, height), Vector2.Zero);
        }
    }

    private void FillBlock(Texture2D texture, int x, int y, int width, int height, Color32 color)
    {
        if (width <= 0 || height <= 0)
        {
            return;
        }

        int count = width * height;
        if (m_Block.Length < count)
        {
            m_Block = new Color32[count];
        }

        Span<Color32> block = m_Block.AsSpan(0, count);
        block.Fill(color);
        texture.SetPixels32(x, y, width, height, block);
    }
}
