using System.Numerics;

namespace Meadow.Platform.Perception;

/// <summary>A detected region: a box relative to the image (0..1, y downward), a score and a label.</summary>
public sealed class Detection
{
    public float Score { get; set; }

    public string Label { get; set; } = string.Empty;

    public int LabelId { get; set; }

    public float XMin { get; set; }

    public float YMin { get; set; }

    public float Width { get; set; }

    public float Height { get; set; }

    /// <summary>
    /// Points of the detection relative to the image (0..1, y downward). A face has six, measured from its
    /// landmarks: right eye, left eye, nose tip, mouth centre, right ear, left ear (the subject's right and left).
    /// </summary>
    public List<Vector2> RelativeKeypoints { get; private set; } = [];

    /// <summary>A face's 68 measured landmarks relative to the image, when the detector measured them.</summary>
    internal Vector2[]? FacePoints { get; set; }

    public float XCenter => XMin + (Width / 2f);

    public float YCenter => YMin + (Height / 2f);

    public Detection Clone()
    {
        var copy = (Detection)MemberwiseClone();
        copy.RelativeKeypoints = [.. RelativeKeypoints];
        return copy;
    }

    public override string ToString() => $"{Label}:{Score:0.00} [{XMin:0.###},{YMin:0.###} {Width:0.###}x{Height:0.###}]";
}
