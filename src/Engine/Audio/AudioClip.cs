/*
 * Holds one sound as mono float samples with its rate and its length in seconds. LoadWav walks the
 * chunks of a WAV byte array in order, takes the layout from the fmt chunk, skips unknown chunks
 * and returns at the first data chunk. The fmt chunk therefore has to come first, or the defaults
 * of one channel, 44100 Hz and 16 bits apply.
 */
namespace Trailblaze.Engine.Audio;

/// <summary>Mono sound samples in −1…1.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        // Read by every playing source in every frame; the samples never change, so neither does the length.
        Length = sampleRate > 0 ? (float)samples.Length / sampleRate : 0f;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Length { get; }

    /// <summary>Reads a 16-bit or 8-bit PCM WAV file (mono or stereo, mixed down to mono).</summary>
    public static AudioClip LoadWav(string name, byte[] data)
    {
        using var r = new BinaryReader(new MemoryStream(data));
        if (new string(r.ReadChars(4)) != "RIFF") throw new InvalidDataException("Not a RIFF file.");
        r.ReadInt32();
        if (new string(r.ReadChars(4)) != "WAVE") throw new InvalidDataException("Not a WAVE file.");
        int channels = 1, rate = 44100, bits = 16;
        // Eight bytes hold a chunk's id and size, so a shorter tail ends the loop and leads to the
        // no-data exception.
        while (r.BaseStream.Position + 8 <= r.BaseStream.Length)
        {
            string id = new(r.ReadChars(4));
            int size = r.ReadInt32();
            if (id == "fmt ")
            {
                int format = r.ReadInt16();
                if (format != 1) throw new InvalidDataException("Only PCM WAV is supported.");
                channels = r.ReadInt16();
                rate = r.ReadInt32();
                r.ReadInt32(); r.ReadInt16();
                bits = r.ReadInt16();
                if (size > 16) r.ReadBytes(size - 16);
            }
            else if (id == "data")
            {
                int bytesPer = bits / 8;
                // A frame is one sample per channel: 400 bytes of 16-bit stereo make 400 / (2 * 2)
                // = 100 frames.
                int frames = size / (bytesPer * channels);
                var samples = new float[frames];
                for (int i = 0; i < frames; i++)
                {
                    float sum = 0;
                    // 8-bit samples are unsigned around 128, so byte 192 becomes 0.5.
                    for (int ch = 0; ch < channels; ch++)
                        sum += bits == 16 ? r.ReadInt16() / 32768f : (r.ReadByte() - 128) / 128f;
                    samples[i] = sum / channels;
                }
                return new AudioClip(name, samples, rate);
            }
            else r.ReadBytes(size);
        }
        throw new InvalidDataException("WAV file has no data.");
    }
}
