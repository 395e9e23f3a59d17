/*
 * Checks VideoPlayer with generated clips and CameraTexture with a simulated camera, stepping a
 * headless host by hand. Make builds a host and a player holding a clip, and Marker reads from the
 * shown texture which picture it is, so playback can be compared as a list of numbers.
 */
using Meadow.Engine;
using Meadow.Engine.Graphics;
using Meadow.Engine.Media;

namespace Meadow.Engine.Tests.Media;

public sealed class VideoPlayerTest
{
    /// <summary>
    /// At 0.1 s a step, a clip of 10 frames per second advances one picture per step. The caller
    /// must dispose the host.
    /// </summary>
    private static (HeadlessHost Host, VideoPlayer Player) Make(VideoClip clip, bool loop)
    {
        var host = new HeadlessHost(new PlayerOptions { PersistentDataPath = Path.GetTempPath() }, frameSeconds: 0.1);
        VideoPlayer player = new SceneObject("Video").AddComponent<VideoPlayer>();
        player.Clip = clip;
        player.IsLooping = loop;
        return (host, player);
    }

    /// <summary>
    /// Generated clips carry the picture's index in the red byte of the first pixel. The texture
    /// must be a Texture2D, or the cast throws.
    /// </summary>
    private static int Marker(Texture texture) => ((Texture2D)texture).GetPixels32()[0].R;

    [Fact]
    public void Prepared_on_the_next_frame_then_one_picture_per_clip_frame_and_the_end_is_reported_once_per_pass()
    {
        (HeadlessHost host, VideoPlayer player) = Make(VideoClip.CreateTest("clip", 8, 4, 10, 4), loop: true);
        using (host)
        {
            int ends = 0;
            player.LoopPointReached += _ => ends++;
            // Prepare only asks for the first picture; the next step delivers it, and playback has
            // not moved past picture 0.
            player.Prepare();
            Assert.False(player.IsPrepared);
            host.Step();
            Assert.True(player.IsPrepared);
            Assert.Equal(0, Marker(player.Texture!));

            player.Play();
            var seen = new List<int>();
            for (int i = 0; i < 9; i++)
            {
                host.Step();
                seen.Add(Marker(player.Texture!));
            }

            // From picture 0, the fourth and eighth of the nine steps wrap a four-picture clip,
            // hence two ends.
            Assert.Equal([1, 2, 3, 0, 1, 2, 3, 0, 1], seen);
            Assert.Equal(2, ends);
            Assert.True(player.IsPlaying);
        }
    }

    [Fact]
    public void Without_looping_playback_stops_on_the_last_picture()
    {
        (HeadlessHost host, VideoPlayer player) = Make(VideoClip.CreateTest("clip", 8, 4, 10, 3), loop: false);
        using (host)
        {
            int ends = 0;
            player.LoopPointReached += _ => ends++;
            player.Play();
            // Eight steps are more than preparing and playing three pictures take, so the spare
            // ones show that the end is not reported again.
            host.Step(8);
            Assert.False(player.IsPlaying);
            Assert.Equal(1, ends);
            // The last picture, index 2, stays visible after the end; only Stop takes the texture
            // away.
            Assert.Equal(2, Marker(player.Texture!));

            player.Stop();
            Assert.False(player.IsPrepared);
            Assert.Null(player.Texture);
        }
    }

    [Fact]
    public void Bad_clips_are_refused()
    {
        // The three refused values are a zero width, a frame rate that is not a number and a clip
        // without frames.
        Assert.Throws<ArgumentOutOfRangeException>(() => VideoClip.CreateTest("x", 0, 4, 10, 3));
        Assert.Throws<ArgumentOutOfRangeException>(() => VideoClip.CreateTest("x", 4, 4, double.NaN, 3));
        Assert.Throws<ArgumentOutOfRangeException>(() => VideoClip.CreateTest("x", 4, 4, 10, 0));
        using var host = new HeadlessHost(new PlayerOptions { PersistentDataPath = Path.GetTempPath() });
        VideoPlayer player = new SceneObject("Video").AddComponent<VideoPlayer>();
        // Without a clip, Play throws at the call and does not wait for the next step.
        Assert.Throws<InvalidOperationException>(player.Play);
    }

    [Fact]
    public void The_test_camera_starts_after_its_delay_and_stops_cleanly()
    {
        using var host = new HeadlessHost(new PlayerOptions { PersistentDataPath = Path.GetTempPath() });
        var backend = new TestCameraBackend(new CameraDevice("Cam", false, [new CameraResolution(32, 24, 30)])) { StartDelayFrames = 3, RotationAngle = 90 };
        CameraSystem.Of(host.Player).Backend = backend;
        // With zeros for the three numbers the camera ends up at the device's only resolution,
        // 32x24.
        var camera = new CameraTexture("Cam", 0, 0, 0);
        camera.Play();
        Assert.True(camera.IsPlaying);
        // Two steps stay below the start delay of three frames, so the size is still the
        // placeholder's although IsPlaying is already true.
        host.Step(2);
        Assert.Equal(CameraTexture.PlaceholderSize, camera.Width);
        host.StepUntil(() => camera.DidUpdateThisFrame, "a camera frame", 10);
        Assert.Equal((32, 24, 90), (camera.Width, camera.Height, camera.VideoRotationAngle));
        Assert.Equal(255, camera.GetPixels32()[0].A);

        // An unchanged version over three more steps shows that no picture arrives after Stop.
        int version = camera.Version;
        camera.Stop();
        host.Step(3);
        Assert.Equal(version, camera.Version);
        Assert.Throws<ArgumentException>(() => new CameraTexture("Nope", 0, 0, 0).Play());
    }
}
