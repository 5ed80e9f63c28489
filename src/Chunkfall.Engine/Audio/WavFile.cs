/*
 * Turns audio clips into RIFF/WAVE bytes and back, holding no state between calls. The path
 * overloads open a file and hand it to the stream overloads. Writing emits a fixed 44-byte header,
 * then samples converted piece by piece through a small reused buffer. Reading loads the whole
 * input into memory, walks its chunks until the first data chunk, and decodes that to floats using
 * the format found in an earlier fmt chunk. Malformed or unsupported input that the reader
 * recognises ends in InvalidDataException.
 */
using System.Buffers.Binary;
using System.Text;

namespace Chunkfall.Engine.Audio;

/// <summary>
/// Minimal RIFF/WAVE reading and writing for tests and debugging: writes 16-bit PCM; reads 8/16/24/32-bit
/// PCM and 32-bit float, plain or WAVE_FORMAT_EXTENSIBLE. Sizes left open by a recorder that never closed
/// its file (0 or 0xFFFFFFFF) are read as "to the end of the file".
/// </summary>
public static class WavFile
{
    private const ushort FormatPcm = 1, FormatFloat = 3, FormatExtensible = 0xFFFE;

    public static void Write(string path, AudioClip clip)
    {
        // Replaces an existing file at this path.
        using var f = File.Create(path);
        Write(f, clip);
    }

    /// <summary>Writes a clip as 16-bit PCM (a 16-bit clip's samples as they are).</summary>
    public static void Write(Stream output, AudioClip clip)
    {
        if (clip.FloatData is { } floats) { Write(output, floats, clip.Channels, clip.SampleRate); return; }
        var pcm = clip.Pcm16Samples;
        WriteHeader(output, pcm.Length * 2, clip.Channels, clip.SampleRate);
        // At most 65536 bytes, or 32768 samples, are buffered at once, so 100000 samples go out as
        // three full blocks and one of 1696. A clip without samples yields a header alone.
        var bytes = new byte[Math.Min(pcm.Length * 2, 1 << 16)];
        for (int i = 0; i < pcm.Length;)
        {
            int n = Math.Min(bytes.Length / 2, pcm.Length - i);
            for (int k = 0; k < n; k++) BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(2 * k), pcm[i + k]);
            output.Write(bytes, 0, n * 2);
            i += n;
        }
    }

    /// <summary>Writes interleaved float samples as 16-bit PCM, clipping to -1..1.</summary>
    public static void Write(Stream output, ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        int dataBytes = samples.Length * 2;
        WriteHeader(output, dataBytes, channels, sampleRate);

        var pcm = new byte[Math.Min(dataBytes, 1 << 16)];
        for (int i = 0; i < samples.Length;)
        {
            int n = Math.Min(pcm.Length / 2, samples.Length - i);
            FloatToPcm16(samples.Slice(i, n), pcm);
            output.Write(pcm, 0, n * 2);
            i += n;
        }
    }

    /// <summary>
    /// The size must be known up front, because nothing seeks back to patch it. For one second of
    /// 44100 Hz stereo, dataBytes is 176400, the byte rate is also 176400 and a frame takes 4
    /// bytes.
    /// </summary>
    private static void WriteHeader(Stream output, int dataBytes, int channels, int sampleRate)
    {
        var header = new byte[44];
        var h = header.AsSpan();
        Encoding.ASCII.GetBytes("RIFF", h);
        // The RIFF size leaves out its own 8-byte prefix: 44 - 8 = 36 header bytes plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], 36 + dataBytes);
        Encoding.ASCII.GetBytes("WAVE", h[8..]);
        Encoding.ASCII.GetBytes("fmt ", h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        Encoding.ASCII.GetBytes("data", h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], dataBytes);
        output.Write(header);
    }

    /// <summary>Converts floats to little-endian 16-bit PCM; <paramref name="destination"/> needs 2 bytes per sample.</summary>
    public static void FloatToPcm16(ReadOnlySpan<float> source, Span<byte> destination)
    {
        for (int i = 0; i < source.Length; i++)
        {
            float x = source[i];
            x = x > 1f ? 1f : x < -1f ? -1f : x;   // NaN falls through as NaN -> 0 below
            // Scaling by 32767 keeps +1 inside the short range; -1 becomes -32767. Read divides by
            // 32768, so a full-scale 1 comes back as about 0.99997.
            short v = float.IsNaN(x) ? (short)0 : (short)MathF.Round(x * 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(destination[(2 * i)..], v);
        }
    }

    public static AudioClip Read(string path, string? name = null)
    {
        using var f = File.OpenRead(path);
        return Read(f, name ?? Path.GetFileNameWithoutExtension(path));
    }

    public static AudioClip Read(Stream input, string name)
    {
        using var ms = new MemoryStream();
        input.CopyTo(ms);
        // GetBuffer exposes the stream's whole backing array, so the span is cut to the bytes
        // actually written.
        var b = ms.GetBuffer().AsSpan(0, (int)ms.Length);
        if (b.Length < 12 || Encoding.ASCII.GetString(b[..4]) != "RIFF" || Encoding.ASCII.GetString(b[8..12]) != "WAVE")
            throw new InvalidDataException($"'{name}' is not a RIFF/WAVE file");

        int channels = 0, rate = 0, bits = 0;
        ushort format = 0;
        int pos = 12;
        while (pos + 8 <= b.Length)
        {
            string id = Encoding.ASCII.GetString(b.Slice(pos, 4));
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(b[(pos + 4)..]);
            int body = pos + 8;
            if (id == "fmt ")
            {
                // Byte rate and block align, at offsets 8 and 12, are skipped; Decode works out
                // the frame size from bits and channels.
                format = BinaryPrimitives.ReadUInt16LittleEndian(b[body..]);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(b[(body + 4)..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(b[(body + 14)..]);
                if (format == FormatExtensible && size >= 40)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(b[(body + 24)..]); // first two bytes of the sub-format GUID
            }
            else if (id == "data")
            {
                if (channels == 0) throw new InvalidDataException($"'{name}': data before fmt chunk");
                long avail = b.Length - body;
                // A declared size larger than what remains is cut to the remaining bytes, so a
                // truncated file still yields its samples.
                long len = size == 0 || size == uint.MaxValue || size > avail ? avail : size;
                return new AudioClip(name, Decode(b.Slice(body, (int)len), format, bits, channels, name), channels is 1 ? 1 : 2, rate);
            }
            // Chunks are padded to even length, so a size of 5 advances 6 bytes. The cap keeps pos
            // within the buffer.
            pos = body + (int)Math.Min(size + (size & 1), (uint)(b.Length - body));
        }
        throw new InvalidDataException($"'{name}' has no data chunk");
    }

    private static float[] Decode(ReadOnlySpan<byte> d, ushort format, int bits, int channels, string name)
    {
        if (channels is < 1 or > 2) throw new InvalidDataException($"'{name}': {channels} channels not supported");
        int bytes = bits / 8;
        // Integer division drops an incomplete last frame: 11 bytes of 16-bit stereo give 5
        // samples, then 2 frames, so count is 4.
        int count = d.Length / bytes / channels * channels;
        var o = new float[count];
        for (int i = 0; i < count; i++)
        {
            var s = d.Slice(i * bytes, bytes);
            // Integer formats are divided by half their range, giving -1 up to just below 1. 8-bit
            // data is unsigned around 128, so 0 maps to -1. For 24-bit, the sbyte cast on the top
            // byte carries the sign: 00 00 80 becomes -8388608, hence -1.
            o[i] = (format, bits) switch
            {
                (FormatFloat, 32) => BinaryPrimitives.ReadSingleLittleEndian(s),
                (FormatPcm, 8) => (s[0] - 128) / 128f,
                (FormatPcm, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (FormatPcm, 24) => ((s[0] | s[1] << 8 | (sbyte)s[2] << 16)) / 8388608f,
                (FormatPcm, 32) => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                _ => throw new InvalidDataException($"'{name}': format {format} with {bits} bits not supported"),
            };
        }
        return o;
    }
}
