/*
 * Draws detections and landmarks in green onto an RGBA version of the input image and outputs the
 * result. Process scales the relative coordinates to pixels, Box and Dot turn them into single
 * pixels, and Plot does the writing and clipping for both. Either overlay input may be missing,
 * but without an image nothing is output.
 */
namespace Meadow.Platform.Perception.Calculators;

/// <summary>
/// IMAGE with optional MULTI_LANDMARKS and DETECTIONS → IMAGE: an RGBA copy with the boxes outlined and
/// the landmarks dotted, so that a graph can deliver its results as a picture.
/// </summary>
internal sealed class AnnotationOverlayCalculator : Calculator
{
    public override Status Validate(NodeConfig node)
    {
        Status status = RequireOneOf(node, node.InputStream, "input stream", "IMAGE", "IMAGE_GPU");
        return status.IsOk ? Require(node, node.OutputStream, "output stream", "IMAGE") : status;
    }

    public override Status Process(CalculatorContext context)
    {
        ImageFrame? image = ImageOps.FromInput(context.Input("IMAGE") ?? context.Input("IMAGE_GPU"));
        if (image is null)
        {
            return Status.Ok;
        }

        ImageFrame canvas = ImageOps.ToRgba(image);
        foreach (Detection d in context.InputValue<List<Detection>>("DETECTIONS") ?? [])
        {
            Box(canvas, d.XMin, d.YMin, d.XMin + d.Width, d.YMin + d.Height);
        }

        foreach (NormalizedLandmarkList list in context.InputValue<List<NormalizedLandmarkList>>("MULTI_LANDMARKS") ?? [])
        {
            foreach (NormalizedLandmark p in list.Landmark)
            {
                Dot(canvas, (int)(p.X * canvas.Width), (int)(p.Y * canvas.Height));
            }
        }

        context.Output("IMAGE", canvas);
        return Status.Ok;
    }

    /// <summary>
    /// Takes relative corners; the right and bottom edges are one pixel less, so that they fall on
    /// the last pixel inside. With a width of 100, x from 0.25 to 0.5 covers columns 25 to 49.
    /// </summary>
    private static void Box(ImageFrame canvas, float x0, float y0, float x1, float y1)
    {
        int l = (int)(x0 * canvas.Width), r = (int)(x1 * canvas.Width) - 1;
        int t = (int)(y0 * canvas.Height), b = (int)(y1 * canvas.Height) - 1;
        for (int x = l; x <= r; x++)
        {
            Plot(canvas, x, t);
            Plot(canvas, x, b);
        }

        for (int y = t; y <= b; y++)
        {
            Plot(canvas, l, y);
            Plot(canvas, r, y);
        }
    }

    private static void Dot(ImageFrame canvas, int cx, int cy)
    {
        for (int y = cy - 1; y <= cy + 1; y++)
        {
            for (int x = cx - 1; x <= cx + 1; x++)
            {
                Plot(canvas, x, y);
            }
        }
    }

    /// <summary>
    /// Skips pixels outside the canvas, so Box and Dot can pass coordinates beyond its edges.
    /// </summary>
    private static void Plot(ImageFrame canvas, int x, int y)
    {
        if (x < 0 || y < 0 || x >= canvas.Width || y >= canvas.Height)
        {
            return;
        }

        // Rows are stepped by WidthStep, not Width * 4, because a row may end in padding.
        Span<byte> px = canvas.MutablePixelData.Slice((y * canvas.WidthStep) + (x * 4), 4);
        px[0] = 0;
        px[1] = 255;
        px[2] = 0;
        px[3] = 255;
    }
}
