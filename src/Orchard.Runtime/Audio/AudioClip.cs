using System.Buffers.Binary;

namespace Orchard.Runtime;

/// <summary>A mono sound held as float samples from -1 to 1.</summary>
public sealed class AudioClip
{
    private readonly Lazy<float[]> samples;

    public AudioClip(string name, float[] samples, int sampleRate)
        : this(name, samples.Length, sampleRate, () => samples)
    {
    }

    /// <summary>
    /// A clip of <paramref name="length"/> samples that <paramref name="synthesize"/> makes when they are first
    /// read: a run with no sound device knows every clip's length and never pays for its samples.
    /// </summary>
    public AudioClip(string name, int length, int sampleRate, Func<float[]> synthesize)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        Name = name;
        Length = length;
        SampleRate = sampleRate;
        this.samples = new Lazy<float[]>(() =>
        {
            var made = synthesize();
            return made.Length == length
                ? made
                : throw new InvalidOperationException($"The clip '{name}' was made with {made.Length} samples, not the {length} it was declared with.");
        });
    }

    public string Name { get; }

    /// <summary>The samples, made on first use (safe from any thread).</summary>
    public float[] Samples => samples.Value;

    /// <summary>Number of samples, known without making them.</summary>
    public int Length { get; }

    public int SampleRate { get; }

    /// <summary>True once the samples exist.</summary>
    public bool IsSynthesized => samples.IsValueCreated;

    /// <summary>Length in seconds at normal pitch.</summary>
    public float Duration => Length / (float)SampleRate;

    /// <summary>The clip as a 16-bit PCM RIFF/WAVE file (mono); samples outside -1..1 are clipped.</summary>
    public byte[] ToWav16()
    {
        const int headerSize = 44;
        const short channels = 1;
        const short bitsPerSample = 16;
        const short blockAlign = channels * bitsPerSample / 8;
        var samples = Samples;
        var dataSize = samples.Length * blockAlign;
        var bytes = new byte[headerSize + dataSize];
        var span = bytes.AsSpan();

        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], headerSize - 8 + dataSize);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // integer PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], SampleRate * blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], bitsPerSample);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataSize);

        var data = span[headerSize..];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = Math.Clamp(samples[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], (short)MathF.Round(s * short.MaxValue));
        }

        return bytes;
    }
}
