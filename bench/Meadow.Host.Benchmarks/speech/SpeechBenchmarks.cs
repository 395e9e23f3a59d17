/*
 * Times two parts of the speech client: turning PCM bytes into floats, and filling an audio buffer
 * from its sample queue. Setup prepares random PCM, a constant block of samples and one client,
 * and binds a delegate to that client's private queue. The conversion benchmarks share the PCM
 * bytes, and the read benchmarks share the client and the output buffer.
 */
using System.Buffers.Binary;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using BenchmarkDotNet.Attributes;
using Meadow.Host.Speech;

namespace Meadow.Host.Benchmarks.Speech;

/// <summary>
/// The speech client's hot paths: PCM conversion of a 1 MiB frame (against a vectorised int16 to float
/// conversion) and the audio thread's read of 4096 samples, which must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class SpeechBenchmarks
{
    /// <summary>
    /// A typed delegate is needed because a span cannot be boxed into the argument array of a
    /// reflective Invoke.
    /// </summary>
    private delegate int Enqueue(ReadOnlySpan<float> samples);

    private readonly float[] _block = new float[4096];
    private readonly float[] _buffer = new float[4096];
    private byte[] _pcm = [];
    private XunFeiAPIWebSocket _tts = null!;
    private Enqueue _enqueue = null!;

    [GlobalSetup]
    public void Setup()
    {
        _pcm = new byte[1 << 20];
        new Random(7).NextBytes(_pcm);
        _block.AsSpan().Fill(0.25f);
        _tts = new XunFeiAPIWebSocket();

        // The queue is the component's own; reach it once here so the measured loop is the public read only.
        object queue = typeof(XunFeiAPIWebSocket).GetField("audionQue", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(_tts)!;
        // Binding to this queue instance leaves only a delegate call in the measured loop. The
        // field and method are found by name, so renaming either breaks Setup.
        _enqueue = queue.GetType().GetMethod("Enqueue")!.CreateDelegate<Enqueue>(queue);
    }

    [Benchmark(Baseline = true)]
    public float[] BytesToFloat() => XunFeiAPIWebSocket.bytesToFloat(_pcm);

    [Benchmark]
    public float[] VectorisedInt16ToFloat()
    {
        // Two bytes make a sample, so 1 MiB gives 524,288 floats.
        var samples = new float[_pcm.Length / 2];
        Int16ToFloat(_pcm, samples);
        return samples;
    }

    [Benchmark]
    public void OnAudioRead4096()
    {
        // Puts in 4096 samples, as many as the read below asks for; the enqueue is part of the
        // measured time.
        _enqueue(_block);
        _tts.OnAudioRead(_buffer);
    }

    [Benchmark]
    public void OnAudioRead4096FromEmptyQueue() => _tts.OnAudioRead(_buffer);

    private static void Int16ToFloat(ReadOnlySpan<byte> bytes, Span<float> destination)
    {
        // Shared by both loops: the scalar loop resumes where the vector loop stops. With 20
        // samples, the vector loop converts 16 and the scalar loop 4.
        int i = 0;
        if (BitConverter.IsLittleEndian && Vector256.IsHardwareAccelerated)
        {
            // The cast reads shorts in native byte order, hence the little-endian check. The slice
            // throws if bytes holds fewer than two per destination element.
            ReadOnlySpan<short> source = MemoryMarshal.Cast<byte, short>(bytes[..(destination.Length * 2)]);
            // Maps -32768 to -1 and 16384 to 0.5; the largest sample, 32767, stays just below 1.
            Vector256<float> scale = Vector256.Create(1f / 32768f);
            for (; i <= source.Length - Vector256<short>.Count; i += Vector256<short>.Count)
            {
                (Vector256<int> low, Vector256<int> high) = Vector256.Widen(Vector256.Create(source.Slice(i, Vector256<short>.Count)));
                (Vector256.ConvertToSingle(low) * scale).CopyTo(destination[i..]);
                (Vector256.ConvertToSingle(high) * scale).CopyTo(destination[(i + Vector256<int>.Count)..]);
            }
        }

        for (; i < destination.Length; i++)
        {
            destination[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.Slice(2 * i, 2)) * (1f / 32768f);
        }
    }
}
