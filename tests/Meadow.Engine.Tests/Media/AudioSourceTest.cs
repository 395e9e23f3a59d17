/*
 * Plays streamed clips through AudioSource and checks which samples the clip's reader is asked for
 * and when playback ends. Setup wires a host, a source and a device that takes samples when a test
 * calls Pump, so the test decides how many frames are pulled. One test renders the mixer from a
 * thread of its own instead, and another lets the default device follow the engine clock.
 * CountingReader turns the amount read into a number the tests can compare.
 */
using Meadow.Engine;
using Meadow.Engine.Media;
using Meadow.Testing;

namespace Meadow.Engine.Tests.Media;

public sealed class AudioSourceTest
{
    /// <summary>A streamed clip whose sample k is k + 1 (so silence, 0, is told apart), counting what it is asked for.</summary>
    private sealed class CountingReader
    {
        /// <summary>
        /// Counts samples over all channels, not frames, and equals the last value written: a
        /// stereo clip of 2500 frames ends at 5000.
        /// </summary>
        public long Asked;

        public void Read(Span<float> buffer)
        {
            for (int i = 0; i < buffer.Length; i++)
            {
                buffer[i] = ++Asked;
            }
        }
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it.
    /// </summary>
    private static (HeadlessHost Host, AudioSource Source, HeadlessAudioDevice Device) Setup(int rate, int channels)
    {
        var host = new HeadlessHost();
        var device = new HeadlessAudioDevice(rate, channels, followClock: false);
        AudioOutput.Of(host.Player).UseDevice(device);
        AudioSource source = new SceneObject("speaker").AddComponent<AudioSource>();
        return (host, source, device);
    }

    /// <summary>
    /// The first three rows convert nothing: pumps of 700 end the clip inside the fourth block, one
    /// pump of 2500 ends it exactly on the block's edge, and 333 ends it inside the eighth. The
    /// last two rows resample: 2500 frames become 7500 at 48 kHz, and about 907 when going from
    /// 44.1 to 16 kHz.
    /// </summary>
    [Theory]
    [InlineData(16_000, 1, 16_000, 1, 700)]
    [InlineData(16_000, 1, 16_000, 1, 2500)]
    [InlineData(16_000, 2, 16_000, 2, 333)]
    [InlineData(16_000, 1, 48_000, 2, 1024)]
    [InlineData(44_100, 1, 16_000, 1, 512)]
    public void A_streamed_clip_ends_exactly_at_its_length_and_its_reader_is_never_asked_past_it(
        int clipRate, int clipChannels, int deviceRate, int deviceChannels, int pumpFrames)
    {
        (HeadlessHost host, AudioSource source, HeadlessAudioDevice device) = Setup(deviceRate, deviceChannels);
        using (host)
        {
            const int length = 2500;
            var reader = new CountingReader();
            source.Clip = AudioClip.CreateStreamed("clip", length, clipChannels, clipRate, reader.Read);
            source.Play();
            var output = new List<float>();
            // The cap of 40 keeps a source that does not stop from hanging the test; the longest
            // row needs about eight pumps.
            for (int i = 0; i < 40 && source.IsPlaying; i++)
            {
                output.AddRange(device.Pump(pumpFrames));
            }

            Assert.False(source.IsPlaying);
            Assert.Equal((long)length * clipChannels, reader.Asked);
            // A pump after the end must not reach the reader again, so the count stays as it was.
            device.Pump(pumpFrames);
            Assert.Equal((long)length * clipChannels, reader.Asked);
            // Output equals the clip's samples only when neither rate nor channels are converted.
            // Past the clip's end the last block must hold zeros, which the reader never writes,
            // so a stray clip sample would show.
            if (clipRate == deviceRate && clipChannels == deviceChannels)
            {
                float[] expected = Enumerable.Range(1, length * clipChannels).Select(v => (float)v).ToArray();
                Assert.Equal(expected, output.Take(expected.Length));
                Assert.All(output.Skip(expected.Length), v => Assert.Equal(0f, v));
            }
        }
    }

    [Fact]
    public void At_equal_rates_the_clip_stops_after_exactly_its_length()
    {
        (HeadlessHost host, AudioSource source, HeadlessAudioDevice device) = Setup(16_000, 1);
        using (host)
        {
            source.Clip = AudioClip.CreateStreamed("clip", 1000, 1, 16_000, new CountingReader().Read);
            source.Play();
            // 999 of 1000 frames leave one to play. The single frame after that ends the clip
            // within the pump itself, with no host step in between.
            device.Pump(999);
            Assert.True(source.IsPlaying);
            device.Pump(1);
            Assert.False(source.IsPlaying);
        }
    }

    [Fact]
    public void Replacing_the_clip_stops_the_old_reader_before_the_new_one_starts_while_an_audio_thread_pulls()
    {
        (HeadlessHost host, AudioSource source, _) = Setup(16_000, 1);
        using (host)
        {
            AudioMixer mixer = AudioOutput.Of(host.Player).Mixer;
            // Goes to 1 once the clip has been replaced; a read by the old callback after that
            // counts as late.
            int phase = 0;
            int lateOldReads = 0;
            int newReads = 0;
            source.Clip = AudioClip.CreateStreamed("old", 10_000_000, 1, 16_000, buffer =>
            {
                if (Volatile.Read(ref phase) == 1)
                {
                    Interlocked.Increment(ref lateOldReads);
                }

                buffer.Fill(0.25f);
            });
            source.Play();

            using var stop = new CancellationTokenSource();
            // Calls the mixer directly, 64 mono frames at a time and without pause, so that
            // rendering overlaps the clip change on the test thread.
            var audioThread = new Thread(() =>
            {
                var buffer = new float[64];
                while (!stop.IsCancellationRequested)
                {
                    mixer.Render(buffer, 1, 16_000);
                }
            });
            audioThread.Start();
            // Makes sure the old reader is in use by the audio thread when its clip is replaced.
            Waits.Until(() => source.TimeSamples > 1000, "the old clip playing", TimeSpan.FromSeconds(10));

            source.Clip = AudioClip.CreateStreamed("new", 10_000_000, 1, 16_000, buffer =>
            {
                Interlocked.Increment(ref newReads);
                buffer.Fill(0.5f);
            });
            // Written only after the Clip setter has returned, so old reads during the assignment
            // are allowed and those that begin later are counted. This holds the setter to its
            // promise: on return, the old reader is finished.
            Volatile.Write(ref phase, 1);
            source.Play();
            Waits.Until(() => Volatile.Read(ref newReads) > 10, "the new clip read", TimeSpan.FromSeconds(10));
            // After the join no other thread writes the counters, so the assertions can read them
            // plainly.
            stop.Cancel();
            audioThread.Join();

            Assert.Equal(0, lateOldReads);
            Assert.True(newReads > 0);
        }
    }

    [Fact]
    public void The_default_headless_device_pulls_samples_on_the_engine_clock()
    {
        // A step of 1/50 s at 48 kHz pulls 960 frames, so 24,000 samples last exactly 25 steps:
        // after 24 steps 23,040 are pulled and the source still plays.
        using var host = new HeadlessHost(frameSeconds: 1.0 / 50.0);
        AudioSource source = new SceneObject("speaker").AddComponent<AudioSource>();
        var reader = new CountingReader();
        source.Clip = AudioClip.CreateStreamed("half a second", 24_000, 1, 48_000, reader.Read);
        source.Play();

        host.Step(24);
        Assert.True(source.IsPlaying);
        host.Step(1);
        Assert.False(source.IsPlaying);
        Assert.Equal(24_000, reader.Asked);
        Assert.Equal(25 * 960, ((HeadlessAudioDevice)AudioOutput.Of(host.Player).Device).FramesPulled);
    }

    [Fact]
    public void Disabling_or_destroying_the_source_stops_its_clip()
    {
        (HeadlessHost host, AudioSource source, HeadlessAudioDevice device) = Setup(16_000, 1);
        using (host)
        {
            var reader = new CountingReader();
            source.Clip = AudioClip.CreateStreamed("clip", 100_000, 1, 16_000, reader.Read);
            source.Play();
            device.Pump(10);
            source.Enabled = false;
            // Taken after disabling, so the first ten frames are allowed for and the 5000 that
            // follow must add nothing.
            long asked = reader.Asked;
            device.Pump(5000);
            Assert.False(source.IsPlaying);
            Assert.Equal(asked, reader.Asked);

            source.Enabled = true;
            source.Play();
            Assert.True(source.IsPlaying);
            // The destroyed object is torn down at the end of a frame, so a step is needed before
            // its voice leaves the mixer.
            EngineObject.Destroy(source.SceneObject);
            host.Step();
            Assert.False(source.IsPlaying);
            Assert.Equal(0, AudioOutput.Of(host.Player).Mixer.ActiveVoices);
        }
    }
}
