using System.Collections;
using System.Globalization;
using Meadow.Engine;
using Meadow.Engine.Graphics;
using Meadow.Engine.Media;

namespace Meadow.Host.Perception;

/// <summary>
/// Image sources: the picture the perception frame loop copies into texture frames once per frame. A source is
/// a component on the Bootstrap object (camera, still image, video clip, auto-test playlist); the current one is
/// <see cref="ImageSourceProvider.ImageSource"/>. Everything runs on the main thread; <see cref="Play"/> and
/// <see cref="Resume"/> are routines, and their errors end the routine that waits on them.
/// </summary>
public abstract class ImageSource : Behaviour
{
    public ResolutionStruct resolution;

    public float focalLengthPx = 2.0f;

    private bool _isHorizontallyFlipped;

    public virtual int textureWidth => resolution.width;

    public virtual int textureHeight => resolution.height;

    /// <summary>Size the screen shows the source at.</summary>
    public virtual int textureWidthShow => resolution.width;

    public virtual int textureHeightShow => resolution.height;

    public virtual double frameRate => resolution.frameRate;

    public virtual bool isHorizontallyFlipped
    {
        get => _isHorizontallyFlipped;
        set => _isHorizontallyFlipped = value;
    }

    public virtual bool isVerticallyFlipped => false;

    public virtual bool isFrontFacing => false;

    /// <summary>Rotation angle of the picture: 0, 90, 180 or 270.</summary>
    public virtual int rotation => 0;

    public abstract string? sourceName { get; }

    public abstract string[]? sourceCandidateNames { get; }

    public abstract ResolutionStruct[]? availableResolutions { get; }

    public abstract bool isPrepared { get; }

    public abstract bool isPlaying { get; }

    /// <summary>Format of the current texture; only while prepared.</summary>
    public TextureFormat textureFormat => isPrepared && GetCurrentTexture() is { } texture
        ? TextureFrame.FormatOf(texture)
        : throw new InvalidOperationException("ImageSource is not prepared");

    public abstract void SelectSource(int sourceId);

    public void SelectResolution(int resolutionId)
    {
        ResolutionStruct[] resolutions = availableResolutions ?? [];
        if (resolutionId < 0 || resolutionId >= resolutions.Length)
        {
            throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, "Invalid resolution ID: {0}", resolutionId), nameof(resolutionId));
        }

        resolution = resolutions[resolutionId];
    }

    public abstract IEnumerator Play();

    public abstract IEnumerator Resume();

    public abstract void Pause();

    public abstract void Stop();

    public abstract Texture? GetCurrentTexture();

    /// <summary>The camera texture behind the source; none in the base.</summary>
    public virtual CameraTexture? GetCurrentWebCamTexture() => null;

    /// <summary>Width, height and frame rate of a mode; prints as "1280x720 (30Hz)" (the rate only when above 0).</summary>
    public struct ResolutionStruct : IEquatable<ResolutionStruct>
    {
        public int width;
        public int height;
        public double frameRate;

        public ResolutionStruct(int width, int height, double frameRate)
        {
            this.width = width;
            this.height = height;
            this.frameRate = frameRate;
        }

        public ResolutionStruct(CameraResolution resolution)
            : this(resolution.Width, resolution.Height, resolution.RefreshRate)
        {
        }

        public readonly CameraResolution ToResolution() => new(width, height, (int)frameRate);

        public override readonly string ToString()
        {
            string size = string.Format(CultureInfo.InvariantCulture, "{0}x{1}", width, height);
            return frameRate > 0 ? size + " (" + frameRate.ToString("#.##", CultureInfo.InvariantCulture) + "Hz)" : size;
        }

        public readonly bool Equals(ResolutionStruct other) => width == other.width && height == other.height && frameRate.Equals(other.frameRate);

        public override readonly bool Equals(object? obj) => obj is ResolutionStruct other && Equals(other);

        public override readonly int GetHashCode() => HashCode.Combine(width, height, frameRate);

        public static bool operator ==(ResolutionStruct left, ResolutionStruct right) => left.Equals(right);

        public static bool operator !=(ResolutionStruct left, ResolutionStruct right) => !left.Equals(right);
    }
}
