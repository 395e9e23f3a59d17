/*
 * Exercises the choice, start-up and error reporting of image sources against fake camera devices,
 * in a player that moves only when a test steps it. A test sets up devices and stored preferences
 * first, because camera start-up reads them, then steps until the source reports itself
 * initialised and checks its properties, the preferences or the log. Errors inside a routine do
 * not surface as exceptions in the test; they are read from the routine's Fault. The preview tests
 * at the end follow the same pattern with a component that shows the camera's texture.
 */
using Meadow.Engine;
using Meadow.Engine.Media;
using Meadow.Host.Perception;

namespace Meadow.Host.Tests.Perception;

public sealed class WebCamSourceTests
{
    /// <summary>
    /// The two 1280x720 entries differ only in rate, which gives the mode test a tie to break.
    /// </summary>
    private static readonly CameraResolution[] s_modes = [new(640, 480, 30), new(1280, 720, 30), new(1280, 720, 60), new(1920, 1080, 30)];

    /// <summary>
    /// With nothing stored, a front camera wins unless it is the FaceTime one and another device
    /// exists: row one skips to Selfie, row five to the rear Main. A virtual camera is still taken
    /// when it is the only device. A stored name that matches no device gives the rear camera, not
    /// the front one that an empty store would give. The last number is the facing written back, 0
    /// for front and 1 for rear.
    /// </summary>
    public static TheoryData<string[], string, string, int> Choices => new()
    {
        // devices ("F:" front, "R:" rear), stored cameraSelect, chosen, stored cameraSelectFront
        { ["F:FaceTime HD", "F:Selfie", "R:Main"], "", "Selfie", 0 },
        { ["F:OBS Virtual Camera"], "", "OBS Virtual Camera", 0 },
        { ["R:Main"], "", "Main", 1 },
        { ["F:Selfie", "R:Main"], "Main", "Main", 1 },
        { ["F:FaceTime HD", "R:Main"], "", "Main", 1 },
        { ["F:Selfie", "R:Main"], "Gone", "Main", 1 },
    };

    /// <summary>
    /// Splits a spec into facing and name: "F:Selfie" becomes a front camera called "Selfie", since
    /// the name starts after the two-character prefix. Any first letter other than F means rear.
    /// </summary>
    private static CameraDevice[] Devices(string[] specs) =>
        [.. specs.Select(s => new CameraDevice(s[2..], s[0] == 'F', s_modes))];

    [Theory]
    [MemberData(nameof(Choices))]
    public void Start_up_chooses_by_stored_name_or_facing_and_stores_the_facing(string[] devices, string stored, string chosen, int front)
    {
        using var f = new PerceptionFixture(ImageSourceType.WebCamera, Devices(devices));
        // An empty string leaves the key unset, so those rows cover a first run rather than a
        // stored blank name.
        if (stored.Length > 0)
        {
            f.Player.Preferences.SetString(WebCamSource.CameraSelectKey, stored);
        }

        f.StepUntil(() => f.WebCam.isInitialized, "the camera");
        Assert.Equal(chosen, f.WebCam.sourceName);
        // The default of -1 makes a key that was never written fail the check; a default of 0
        // would pass as front.
        Assert.Equal(front, f.Player.Preferences.GetInt(WebCamSource.CameraSelectFrontKey, -1));
    }

    [Fact]
    public void The_camera_choice_is_stored_and_restored_by_the_next_run()
    {
        // Both hosts use this one folder, so the preferences saved by the first are what the
        // second loads.
        var data = Directory.CreateTempSubdirectory("meadow-camera-prefs-").FullName;
        CameraDevice[] devices = Devices(["F:Selfie", "R:Main"]);
        // The block ends before the second host opens, so the second run depends on what was
        // stored, not on a live player.
        using (var host = new HeadlessHost(new PlayerOptions { PersistentDataPath = data }))
        {
            CameraSystem.Of(host.Player).Backend = new TestCameraBackend(devices);
            host.Player.Preferences.SetString(WebCamSource.CameraSelectKey, "Main");
            WebCamSource source = new SceneObject("Cam").AddComponent<WebCamSource>();
            host.StepUntil(() => source.isInitialized, "the camera");
            Assert.Equal("Main", source.sourceName);
        }

        using (var host = new HeadlessHost(new PlayerOptions { PersistentDataPath = data }))
        {
            CameraSystem.Of(host.Player).Backend = new TestCameraBackend(devices);
            // Read before the second camera component exists, so the 1 can only come from the
            // first run.
            Assert.Equal(1, host.Player.Preferences.GetInt(WebCamSource.CameraSelectFrontKey));
            WebCamSource source = new SceneObject("Cam").AddComponent<WebCamSource>();
            host.StepUntil(() => source.isInitialized, "the camera");
            Assert.Equal("Main", source.sourceName);

            // The rear choice is what ReStartForSelectCamera reads back.
            source.webCamDevice = devices[0];
            // Devices[0] is the front camera, so a restart that kept the assigned device would
            // report Selfie. Getting Main shows that the stored choice overrides it.
            source.ReStartForSelectCamera();
            Assert.Equal("Main", source.sourceName);
        }

        Directory.Delete(data, recursive: true);
    }

    [Fact]
    public void The_mode_closest_to_the_preferred_width_wins_with_the_lower_rate()
    {
        using var f = new PerceptionFixture(ImageSourceType.WebCamera, new CameraDevice("Cam", true, s_modes));
        f.StepUntil(() => f.WebCam.isInitialized, "the camera");
        // Both 1280-wide modes are equally close to the preferred width, so the rate decides: 30
        // beats 60 although it is the lower.
        Assert.Equal("1280x720 (30Hz)", f.WebCam.resolution.ToString());
        Assert.Equal(4, f.WebCam.availableResolutions!.Length);
    }

    [Fact]
    public void Without_permission_play_fails_and_a_camera_that_never_starts_times_out()
    {
        using (var f = new PerceptionFixture())
        {
            CameraSystem.Of(f.Player).GrantsAuthorization = false;
            // Initialisation still completes when access is refused. The refusal shows up first as
            // a log line and then as a fault once Play runs.
            f.StepUntil(() => f.WebCam.isInitialized, "the camera");
            Assert.True(f.Log.Contains("没有权限---------------"));
            Routine play = f.Player.Routines.Start(f.WebCam.Play());
            f.Step(2);
            Assert.Equal("Not permitted to access cameras", play.Fault?.Message);
        }

        using (var f = new PerceptionFixture())
        {
            // A delay of -1 makes the fake camera never start, so Play can end only through its
            // own timeout.
            f.Cameras.StartDelayFrames = -1;
            f.StepUntil(() => f.WebCam.isInitialized, "the camera");
            Routine play = f.Player.Routines.Start(f.WebCam.Play());
            // The limit of 2100 has to outlast the timeout inside Play; with a smaller one the
            // wait would give up before the fault is set.
            f.StepUntil(() => play.IsDone, "the camera to play", 2100);
            Assert.Equal("Failed to start WebCam", play.Fault?.Message);
        }
    }

    [Theory]
    [InlineData(1280, 720, 30.0, "1280x720 (30Hz)")]
    [InlineData(640, 480, 0.0, "640x480")]
    [InlineData(1920, 1080, 29.97003, "1920x1080 (29.97Hz)")]
    public void Resolutions_print_with_their_rate_when_there_is_one(int w, int h, double rate, string text) =>
        Assert.Equal(text, new ImageSource.ResolutionStruct(w, h, rate).ToString());

    [Fact]
    public void Provider_and_source_errors()
    {
        using var f = new PerceptionFixture(ImageSourceType.Image);
        ImageSourceProvider.ImageSource = null;
        Assert.Equal(ImageSourceType.Unknown, ImageSourceProvider.CurrentSourceType);

        // Disabled first, so that the check after the assignment proves the provider switches its
        // new source on.
        f.AutoTest.Enabled = false;
        ImageSourceProvider.ImageSource = f.AutoTest;
        Assert.True(f.AutoTest.Enabled);
        // The auto-test source also reports Unknown, so this value does not by itself mean that no
        // source is set.
        Assert.Equal(ImageSourceType.Unknown, ImageSourceProvider.CurrentSourceType);

        ArgumentException bad = Assert.Throws<ArgumentException>(() => f.Image.SelectResolution(3));
        // Only the start is compared, because ArgumentException can append the parameter name to
        // its message.
        Assert.StartsWith("Invalid resolution ID: 3", bad.Message);
        Assert.StartsWith("Invalid source ID: 2", Assert.Throws<ArgumentException>(() => f.Image.SelectSource(2)).Message);
        Assert.StartsWith("Unsupported source type: Unknown", Assert.Throws<ArgumentException>(() => f.Bootstrap.GetImageSource(ImageSourceType.Unknown)).Message);
        Assert.Throws<InvalidOperationException>(() => f.Image.textureFormat);
    }
}

public sealed class FaceMeshPreviewTests
{
    [Fact]
    public void The_preview_shows_the_first_camera_or_fails_without_one()
    {
        using (var f = new PerceptionFixture(ImageSourceType.Image, new CameraDevice("Front", true, [new CameraResolution(64, 48, 30)])))
        {
            SceneObject raw = Meadow.Engine.UI.UiFactory.CreateRawImage(Meadow.Engine.UI.UiFactory.CreateCanvas().Transform, "Preview");
            Tutorial.FaceMesh preview = raw.AddComponent<Tutorial.FaceMesh>();
            // Screen and size are assigned before the first step, so they are in place when the
            // preview starts its camera.
            preview.screen = raw.GetComponent<Meadow.Engine.UI.RawImage>();
            (preview.width, preview.height) = (64, 48);
            f.StepUntil(() => preview.screen!.Texture is not null, "the preview texture", 20);
            // Same, not Equal: the screen has to show the camera's own texture, so that new frames
            // appear without copying.
            Assert.Same(preview.webCamTexture, preview.screen!.Texture);
            Assert.Equal(64, preview.webCamTexture!.Width);
        }

        using (var f = new PerceptionFixture(ImageSourceType.Image))
        {
            // Emptied before the component is added. With no device the preview logs a message,
            // and stepping on does not throw.
            f.Cameras.Devices.Clear();
            new SceneObject("Preview").AddComponent<Tutorial.FaceMesh>();
            f.Step(2);
            Assert.True(f.Log.Contains("Web Camera devices are not found"));
        }
    }
}
