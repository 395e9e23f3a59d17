/*
 * Serves one still picture through the same play, pause and stop calls as a moving source.
 * Choosing a picture sets the resolution, Play converts the picture into _outputTexture, and
 * GetCurrentTexture returns that copy. Being prepared means the copy exists, while playing is a
 * separate flag, so a paused source stays prepared and only Stop destroys the copy.
 */
using System.Collections;
using Meadow.Engine;
using Meadow.Engine.Graphics;
using Meadow.Engine.Media;

namespace Meadow.Host.Perception;

/// <summary>A still picture as the source: the chosen texture is converted once into an RGBA32 copy of the chosen resolution.</summary>
public sealed class StaticImageSource : ImageSource
{
    /// <summary>
    /// The first entry is the default for a newly chosen picture. A rate of 0 makes an entry print
    /// without the Hz part, as in "512x512".
    /// </summary>
    private static readonly ResolutionStruct[] s_defaultAvailableResolutions =
    [
        new(512, 512, 0),
        new(640, 480, 0),
        new(1280, 720, 0),
    ];

    [Serialized]
    private List<Texture2D>? _availableSources;

    private Texture2D? _image;
    private Texture2D? _outputTexture;
    private bool _isPlaying;

    /// <summary>The list the scene gives (tests and scene code set it).</summary>
    public List<Texture2D>? availableSources
    {
        get => _availableSources;
        set => _availableSources = value;
    }

    /// <summary>The chosen picture; reading it with nothing chosen chooses the first of a non-empty list.</summary>
    public Texture2D? image
    {
        get
        {
            if (_image is null && _availableSources is { Count: > 0 })
            {
                // Goes through the setter, so this first read also resets the resolution.
                image = _availableSources[0];
            }

            return _image;
        }

        set
        {
            _image = value;
            // Every choice of picture returns to the first resolution: after SelectResolution(2)
            // gives 1280x720, SelectSource(1) brings back 512x512. Select the resolution after the
            // picture.
            resolution = availableResolutions is { Length: > 0 } r ? r[0] : default;
        }
    }

    public override double frameRate => 0;

    public override string? sourceName => image?.Name;

    public override string[]? sourceCandidateNames => _availableSources?.Select(static t => t.Name).ToArray();

    public override ResolutionStruct[]? availableResolutions => s_defaultAvailableResolutions;

    public override bool isPrepared => _outputTexture is not null;

    public override bool isPlaying => _isPlaying;

    public override void SelectSource(int sourceId)
    {
        if (_availableSources is null || sourceId < 0 || sourceId >= _availableSources.Count)
        {
            throw new ArgumentException($"Invalid source ID: {sourceId}", nameof(sourceId));
        }

        image = _availableSources[sourceId];
    }

    public override IEnumerator Play()
    {
        // Reading the property picks the first listed picture if none is chosen, so this throws
        // only when the list is null or empty as well.
        if (image is null)
        {
            throw new InvalidOperationException("Image is not selected");
        }

        // While playing, the existing copy is kept; a new picture or resolution is converted only
        // by a Play that follows Pause or Stop.
        if (isPlaying)
        {
            yield break;
        }

        InitializeOutputTexture(image);
        _isPlaying = true;
        yield return null;
    }

    public override IEnumerator Resume()
    {
        // Resume reuses the copy made by Play and converts nothing, so it fails before the first
        // Play and after Stop.
        if (!isPrepared)
        {
            throw new InvalidOperationException("Image is not prepared");
        }

        _isPlaying = true;
        yield return null;
    }

    public override void Pause() => _isPlaying = false;

    public override void Stop()
    {
        _isPlaying = false;
        if (_outputTexture is not null)
        {
            DestroyImmediate(_outputTexture);
            _outputTexture = null;
        }
    }

    public override Texture? GetCurrentTexture() => _outputTexture;

    public override CameraTexture? GetCurrentWebCamTexture() => new();

    private void InitializeOutputTexture(Texture2D src)
    {
        // Rejects an unusable size before any texture is allocated.
        if (textureWidth <= 0 || textureHeight <= 0)
        {
            throw new InvalidOperationException($"Image resolution {resolution} is not usable");
        }

        var output = new Texture2D(textureWidth, textureHeight, TextureFormat.RGBA32, mipChain: false) { Name = src.Name };
        // Converting into a temporary texture of the target size lets the source have another size
        // or format; the result then goes through a render target into the output.
        var converted = new Texture2D(textureWidth, textureHeight, TextureFormat.RGBA32, mipChain: false);
        TextureCopy.ConvertTexture(src, converted);
        RenderTexture? previous = RenderTexture.Active;
        var target = new RenderTexture(converted.Width, converted.Height, 32);
        try
        {
            TextureCopy.Blit(converted, target);
            // ReadPixels takes its pixels from the active render target, so the target must be set
            // before the read.
            RenderTexture.Active = target;
            output.ReadPixels(new Meadow.Engine.Mathematics.Rect(0, 0, output.Width, output.Height), 0, 0);
            output.Apply();
        }
        finally
        {
            // Restores the caller's render target before destroying the temporary one, also when a
            // step above throws.
            RenderTexture.Active = previous;
            DestroyImmediate(target);
            DestroyImmediate(converted);
        }

        // The old copy is replaced only once the new one is complete, so a failed conversion
        // leaves the earlier picture in place.
        if (_outputTexture is not null)
        {
            DestroyImmediate(_outputTexture);
        }

        _outputTexture = output;
    }
}
