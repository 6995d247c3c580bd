/*
 * Turns valid inputs into damaged ones for the readers under test. Next returns either pure noise
 * or a copy of one seed that goes through Mutate one to four times; each pass changes the same
 * list in place, so later edits build on earlier ones. Every choice draws from the instance's
 * single generator, so adding, removing or reordering a draw changes the inputs that follow.
 */
using System.Text;
using Engine;

namespace Bench.Fuzz;

/// <summary>Seeded mutations of seed inputs: byte edits, splices, format tokens, repeats and pure noise.</summary>
internal sealed class FuzzMutator
{
    private static readonly byte[][] s_tokens = new[]
    {
        "\"", "\\", "{", "}", "[", "]", ",", ":", "\\u", "\\udc00", "\\ud800", "-1", "-2147483649", "2147483648",
        "1e999", "-0", "NaN", "null", "true", "\"$type\"", "\t", "\n", "\r\n", "#", "$", "->", "|", ";", "=", "$$",
        "\\$", "\0", "\u00ff", "\uffff", "{\"ref\":\"#", "{\"asset\":\"", "../", "9999999999999999999999",
    }.Select(t => Encoding.UTF8.GetBytes(t)).ToArray();

    private readonly Rand m_rand;

    public FuzzMutator(int seed)
    {
        m_rand = new Rand(seed);
    }

    public byte[] Next(IReadOnlyList<byte[]> seeds)
    {
        if (m_rand.NextChance(0.05f))
        {
            // The length is 0 to 511, so readers also meet a completely empty input.
            var noise = new byte[m_rand.NextInt(0, 512)];
            for (var i = 0; i < noise.Length; i++)
            {
                noise[i] = (byte)m_rand.NextUInt();
            }

            return noise;
        }

        // The list holds its own copy of the bytes, so the edits never reach the shared seed
        // array.
        var data = new List<byte>(seeds[m_rand.NextInt(0, seeds.Count)]);
        var edits = 1 + m_rand.NextInt(0, 4);
        for (var e = 0; e < edits; e++)
        {
            Mutate(data, seeds);
        }

        return data.ToArray();
    }

    private void Mutate(List<byte> data, IReadOnlyList<byte[]> seeds)
    {
        var at = data.Count == 0 ? 0 : m_rand.NextInt(0, data.Count);
        // A case whose guard fails on an empty list falls through to default, which needs four
        // bytes, so an edit may change nothing.
        switch (m_rand.NextInt(0, 9))
        {
            case 0 when data.Count > 0:
                data[at] ^= (byte)(1 << m_rand.NextInt(0, 8));
                break;
            case 1 when data.Count > 0:
                data[at] = (byte)m_rand.NextUInt();
                break;
            case 2:
                data.Insert(at, (byte)m_rand.NextUInt());
                break;
            case 3 when data.Count > 0:
                data.RemoveRange(at, Math.Min(data.Count - at, 1 + m_rand.NextInt(0, 16)));
                break;
            case 4 when data.Count > 0:
                // Truncation: with at = 0 this empties the list, which later edits must cope with.
                data.RemoveRange(at, data.Count - at);
                break;
            case 5:
                data.InsertRange(at, s_tokens[m_rand.NextInt(0, s_tokens.Length)]);
                break;
            case 6 when data.Count > 0:
            {
                // A chunk repeated: deep nesting, long texts and big counts.
                var length = Math.Min(data.Count - at, 1 + m_rand.NextInt(0, 32));
                var chunk = data.GetRange(at, length);
                var times = m_rand.NextChance(0.1f) ? m_rand.NextInt(100, 2000) : m_rand.NextInt(2, 20);
                // The size is tested before each insert and a chunk has at most 32 bytes, so
                // growth here stops by 100,031 bytes.
                for (var i = 0; i < times && data.Count < 100_000; i++)
                {
                    data.InsertRange(at, chunk);
                }

                break;
            }

            case 7:
            {
                var other = seeds[m_rand.NextInt(0, seeds.Count)];
                if (other.Length > 0)
                {
                    var from = m_rand.NextInt(0, other.Length);
                    var length = Math.Min(other.Length - from, 1 + m_rand.NextInt(0, 64));
                    data.InsertRange(at, other.AsSpan(from, length).ToArray());
                }

                break;
            }

            default:
                if (data.Count >= 4)
                {
                    // A 32-bit field overwritten with an edge value (counts and lengths of binary formats).
                    var value = m_rand.NextInt(0, 4) switch { 0 => -1, 1 => int.MaxValue, 2 => 0x7FFF_FFF0, _ => m_rand.NextInt(0, 1 << 20) };
                    // Moved back so that four bytes fit: with 10 bytes and at = 8, start is 6 and
                    // bytes 6 to 9 are overwritten.
                    var start = Math.Min(at, data.Count - 4);
                    var bytes = BitConverter.GetBytes(value);
                    for (var i = 0; i < 4; i++)
                    {
                        data[start + i] = bytes[i];
                    }
                }

                break;
        }
    }
}
