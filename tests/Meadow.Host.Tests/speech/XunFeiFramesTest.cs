/*
 * Feeds JSON audio frames straight into the speech component's OnMessage and checks what comes out
 * at the audio end. A rig from StartedRig takes frames whose base64 audio is 16-bit PCM. The
 * samples queue up in the component, a frame with status 2 starts the audio source, and
 * Device.Pump or OnAudioRead then pulls floats from the queue. QueuedSamples and the source's
 * IsPlaying show the state between those two ends. Test samples are nonzero, so a 0 in the output
 * can be read as padding.
 */
using Meadow.Engine.Media;
using Meadow.Host.Speech;
using static Meadow.Host.Tests.Speech.SpeechTestKit;

namespace Meadow.Host.Tests.Speech;

/// <summary>The frame handler and the audio reader, fed directly (no socket).</summary>
[Collection(XunFeiComponentCollection.Name)]
public sealed class XunFeiFramesTest
{
    /// <summary>
    /// The four null settings leave the component without credentials, which is enough here because
    /// frames are handed to OnMessage directly. One host step runs before the rig is returned, and
    /// the caller must dispose it.
    /// </summary>
    private static SpeechRig StartedRig()
    {
        var rig = new SpeechRig(new SpeechSettings(null, null, null, null));
        rig.Host.Step();
        return rig;
    }

    /// <summary>
    /// Values run from 1 to 32767 and depend on the absolute index, so index 32766 gives 32767 and
    /// index 32767 gives 1 again. Neighbouring ranges therefore join up: Nonzero(0, 10) followed by
    /// Nonzero(10, 5) equals Nonzero(0, 15). A value of 0 would be indistinguishable from silence.
    /// </summary>
    private static short[] Nonzero(int start, int count) => Enumerable.Range(start, count).Select(i => (short)(1 + (i % 32767))).ToArray();

    /// <summary>
    /// Dividing a 16-bit value by 32768 is exact in a float, so the tests can compare samples for
    /// equality without a tolerance.
    /// </summary>
    private static float[] AsFloats(short[] values) => values.Select(v => v / 32768f).ToArray();

    [Fact]
    public void Statuses_1_1_2_start_playback_once_after_the_third_frame_with_every_sample_in_order()
    {
        using SpeechRig rig = StartedRig();
        short[] samples = Nonzero(0, 300);

        rig.Tts.OnMessage(Frame(Pcm(samples[..100]), 1));
        rig.Tts.OnMessage(Frame(Pcm(samples[100..200]), 1));
        // Two frames of status 1 have queued 200 samples by now, yet no clip may exist before the
        // closing frame.
        Assert.False(rig.Source.IsPlaying);
        Assert.Null(rig.Source.Clip);
        rig.Tts.OnMessage(Frame(Pcm(samples[200..]), 2));

        Assert.True(rig.Source.IsPlaying);
        AudioClip clip = rig.Source.Clip!;
        // 960,000 samples at 16,000 per second make a one-minute mono clip. The length is fixed
        // and does not follow the 300 samples received.
        Assert.Equal(("MySinusoid", 960_000, 1, 16_000, true), (clip.Name, clip.LengthSamples, clip.Channels, clip.Frequency, clip.IsStreamed));
        float[] output = rig.Device.Pump(400);
        Assert.Equal(AsFloats(samples), output[..300]);
        Assert.All(output[300..], v => Assert.Equal(0f, v));
    }

    /// <summary>
    /// Each row breaks one step of reading a frame: parsing, object shape, the success message, the
    /// base64 text, or the type of audio and status. The rows with status 2 also show that a
    /// rejected frame does not start playback.
    /// </summary>
    public static TheoryData<string> IgnoredFrames => new()
    {
        "not json at all",
        "[1,2,3]",
        "{\"message\":\"success\"}",
        "{\"message\":\"success\",\"data\":[]}",
        "{\"message\":\"success\",\"data\":{\"status\":2}}",
        "{\"message\":\"licc failed\",\"data\":{\"audio\":\"AAAA\",\"status\":2}}",
        "{\"message\":1,\"data\":{\"audio\":\"AAAA\",\"status\":2}}",
        "{\"message\":\"success\",\"data\":{\"audio\":\"@@not base64@@\",\"status\":2}}",
        "{\"message\":\"success\",\"data\":{\"audio\":\"AAAA\",\"status\":\"2\"}}",
        "{\"message\":\"success\",\"data\":{\"audio\":\"AAAA\",\"status\":2.5}}",
        "{\"message\":\"success\",\"data\":{\"audio\":7,\"status\":2}}",
    };

    [Theory]
    [MemberData(nameof(IgnoredFrames))]
    public void A_bad_or_unsuccessful_frame_is_logged_and_ignored(string frame)
    {
        using SpeechRig rig = StartedRig();

        rig.Tts.OnMessage(frame);

        // The raw text is logged even when it cannot be parsed, so the log entry must not depend
        // on successful decoding.
        Assert.Contains("收到科大讯飞数据:" + frame, rig.Log.Messages);
        Assert.Equal(0, rig.Tts.QueuedSamples);
        Assert.False(rig.Source.IsPlaying);

        // The handler goes on with the next good frame.
        rig.Tts.OnMessage(Frame(Pcm(Nonzero(0, 10)), 2));
        Assert.True(rig.Source.IsPlaying);
    }

    [Fact]
    public void Mutated_frames_are_read_or_ignored_and_never_throw()
    {
        using SpeechRig rig = StartedRig();
        byte[] seed = System.Text.Encoding.UTF8.GetBytes(Frame(Pcm(Nonzero(0, 40)), 1));

        // GetString replaces invalid UTF-8 with a substitute character instead of throwing, so an
        // exception raised in this callback comes from OnMessage itself.
        Meadow.Testing.Mutations.Run(seed: 16, count: 3000, [seed], bytes => rig.Tts.OnMessage(System.Text.Encoding.UTF8.GetString(bytes)), json: true);
    }

    [Fact]
    public void A_frame_without_a_status_adds_samples_but_is_not_the_last()
    {
        using SpeechRig rig = StartedRig();
        // Ten samples are 20 bytes of PCM. They must be queued although status is absent, and the
        // missing value must not be taken as 2.
        rig.Tts.OnMessage("{\"message\":\"success\",\"data\":{\"audio\":\"" + Convert.ToBase64String(Pcm(Nonzero(0, 10))) + "\"}}");
        Assert.Equal(10, rig.Tts.QueuedSamples);
        Assert.False(rig.Source.IsPlaying);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Audio_text_with_json_escapes_or_line_breaks_decodes_like_plain_base64(bool lineBreaks)
    {
        using SpeechRig rig = StartedRig();
        // The values climb from -32000 to 32323 in steps of 1021, which stays inside the 16-bit
        // range and covers both signs.
        short[] samples = Enumerable.Range(0, 64).Select(i => (short)(i * 1021 - 32000)).ToArray();
        string base64 = Convert.ToBase64String(Pcm(samples), lineBreaks ? Base64FormattingOptions.InsertLineBreaks : Base64FormattingOptions.None);
        // Guards the test data: without a slash in the base64 text, the escaping below would
        // change nothing and the case would prove nothing.
        Assert.Contains('/', base64);
        // A slash may be written as \/ in JSON, while raw line breaks are not allowed inside a
        // string and have to be escaped. The 128 bytes give 172 base64 characters, so breaking
        // after each 76 inserts two line breaks.
        string escaped = base64.Replace("/", "\\/").Replace("\r\n", "\\r\\n");

        rig.Tts.OnMessage("{\"message\":\"success\",\"data\":{\"audio\":\"" + escaped + "\",\"status\":2}}");

        Assert.Equal(AsFloats(samples), rig.Device.Pump(64));
    }

    [Fact]
    public void A_short_utterance_is_followed_by_silence_and_samples_left_at_a_clip_end_come_first_in_the_next_clip()
    {
        using SpeechRig rig = StartedRig();

        short[] shortUtterance = Nonzero(0, 100);
        rig.Tts.OnMessage(Frame(Pcm(shortUtterance), 2));
        // One sample short of the clip length: the source must still be playing, and the single
        // sample pumped afterwards ends it.
        float[] first = rig.Device.Pump(959_999);
        Assert.True(rig.Source.IsPlaying);
        Assert.Equal(AsFloats(shortUtterance), first[..100]);
        Assert.True(first.AsSpan(100).IndexOfAnyExcept(0f) < 0);
        rig.Device.Pump(1);
        Assert.False(rig.Source.IsPlaying);

        short[] longUtterance = Nonzero(0, 1_000_000);
        rig.Tts.OnMessage(Frame(Pcm(longUtterance), 1));
        rig.Tts.OnMessage(Frame(Pcm(Nonzero(1_000_000, 10)), 2));
        float[] whole = rig.Device.Pump(960_000);
        Assert.False(rig.Source.IsPlaying);
        Assert.Equal(AsFloats(longUtterance[..960_000]), whole);
        // 1,000,010 samples were queued and one clip took 960,000, so 40,010 wait for the next
        // clip.
        Assert.Equal(40_010, rig.Tts.QueuedSamples);

        rig.Tts.OnMessage(Frame(Pcm(Nonzero(1_000_010, 5)), 2));
        float[] next = rig.Device.Pump(40_015);
        // The 40,010 left over and the 5 new samples come out as one unbroken run starting at
        // index 960,000. Playback had stopped, so it took the new status 2 frame to start it
        // again.
        Assert.Equal(AsFloats(Nonzero(960_000, 40_015)), next);
        Assert.Equal(0, rig.Tts.QueuedSamples);
    }

    [Fact]
    public void A_restart_loses_nothing_the_playing_clip_had_read_ahead_and_adds_no_silence()
    {
        using SpeechRig rig = StartedRig();
        short[] first = Nonzero(0, 3000);
        short[] second = Nonzero(5000, 100);

        rig.Tts.OnMessage(Frame(Pcm(first), 2));
        float[] played = rig.Device.Pump(1500);
        // This arrives while the first utterance still has 1,500 samples to play, so it must queue
        // behind them and not cut them off.
        rig.Tts.OnMessage(Frame(Pcm(second), 2));
        float[] rest = rig.Device.Pump(1700);

        Assert.Equal(AsFloats(first[..1500]), played);
        // 1,500 remaining samples plus 100 new ones fill the first 1,600 places, and the last 100
        // of the 1,700 pumped are silence.
        Assert.Equal(AsFloats([.. first[1500..], .. second]), rest[..1600]);
        Assert.True(rest.AsSpan(1600).IndexOfAnyExcept(0f) < 0);

        // Played out and padding with silence: the next utterance starts at once, not after that silence.
        short[] third = Nonzero(9000, 50);
        rig.Tts.OnMessage(Frame(Pcm(third), 2));
        Assert.Equal(AsFloats(third), rig.Device.Pump(50));
    }

    [Fact]
    public void One_producer_and_one_audio_thread_lose_duplicate_or_reorder_nothing()
    {
        using SpeechRig rig = StartedRig();
        const int frames = 200;
        const int perFrame = 1000;
        const int total = frames * perFrame;
        // The texts are built before the thread starts, so the producer does nothing but call
        // OnMessage and competes harder with the reader. Status 1 keeps playback from starting,
        // which leaves the loop below as the one reader of the queue.
        var frameTexts = Enumerable.Range(0, frames).Select(f => Frame(Pcm(Nonzero(f * perFrame, perFrame)), 1)).ToArray();
        float[] expected = AsFloats(Nonzero(0, total));

        var producer = new Thread(() =>
        {
            foreach (string frame in frameTexts)
            {
                rig.Tts.OnMessage(frame);
            }
        });
        producer.Start();

        // 257 does not divide the 1,000 samples of a frame, so reads keep crossing frame
        // boundaries at changing offsets.
        var buffer = new float[257];
        int next = 0;
        int wrong = -1;
        while (next < total && wrong < 0)
        {
            // Must be taken before the read. If the producer had already ended here and the queue
            // is empty after the read, nothing more can arrive. Testing the queue first would let
            // a last frame slip in between the two checks.
            bool producerDone = !producer.IsAlive;
            rig.Tts.OnAudioRead(buffer);
            foreach (float v in buffer)
            {
                // The reader pads with zeros when it overtakes the producer, and no real sample is
                // 0, so zeros are skipped without moving the expected position.
                if (v == 0f)
                {
                    continue;
                }

                // The bound check comes first: a nonzero value after the last expected sample is a
                // duplicate and would also index past the array.
                if (next >= total || v != expected[next])
                {
                    wrong = next;
                    break;
                }

                next++;
            }

            if (producerDone && rig.Tts.QueuedSamples == 0)
            {
                break;
            }
        }

        producer.Join();
        Assert.Equal(-1, wrong);
        // Catches samples lost at the tail, where the loop ends through the empty queue without
        // having met a wrong value.
        Assert.Equal(total, next);
    }
}
