using System.Text;

namespace Sinkhole.Tests;

/// <summary>
/// Seeded damage to a valid file or command line: flipped, zeroed, cut, repeated and inserted bytes,
/// and for text the tokens that break readers (null, NaN, huge numbers, stray brackets, control
/// characters). The same seed gives the same damage, so a failing case can be replayed by its seed.
/// </summary>
public sealed class Mutator
{
    /// <summary>Cases per kind: a few hundred in all by default, SINKHOLE_FUZZ_CASES for more.</summary>
    public static int Cases =>
        int.TryParse(Environment.GetEnvironmentVariable("SINKHOLE_FUZZ_CASES"), out var n) && n > 0 ? n : 80;

    static readonly string[] TextTokens =
    [
        "null", "NaN", "Infinity", "-1", "1e400", "2147483648", "-2147483649", "\"\"", "{", "}", "[", "]", ",", ":",
        "\"", "\\", "\0", "\u00ff", "\ud800", "\n", "\t", "true", "0x10", "1.5", "--", "#", "~", "../", "\u202e",
    ];

    readonly System.Random _r;
    public Mutator(int seed) { _r = new System.Random(seed); }

    public int Next(int max) => _r.Next(max);

    public byte[] Bytes(byte[] valid)
    {
        var b = new List<byte>(valid);
        int rounds = 1 + _r.Next(4);
        for (int i = 0; i < rounds; i++)
        {
            if (b.Count == 0) { b.Add((byte)_r.Next(256)); continue; }
            int at = _r.Next(b.Count), len = 1 + _r.Next(Math.Min(b.Count - at, _r.Next(2) == 0 ? 8 : 600));
            switch (_r.Next(7))
            {
                case 0: b[at] ^= (byte)(1 << _r.Next(8)); break;                                     // a flipped bit
                case 1: for (int k = 0; k < len; k++) b[at + k] = 0; break;                          // zeroed run
                case 2: b.RemoveRange(at, b.Count - at); break;                                      // truncated
                case 3: b.RemoveRange(at, len); break;                                               // a hole
                case 4: b.InsertRange(at, b.GetRange(at, len)); break;                               // repeated
                case 5: for (int k = 0; k < len; k++) b.Insert(at, (byte)_r.Next(256)); break;     // garbage in
                default: for (int k = 0; k < len; k++) b[at + k] = (byte)_r.Next(256); break;       // garbage over
            }
        }
        return b.ToArray();
    }

    public string Text(string valid)
    {
        if (_r.Next(3) == 0) return Encoding.UTF8.GetString(Bytes(Encoding.UTF8.GetBytes(valid)));
        var s = new StringBuilder(valid);
        int rounds = 1 + _r.Next(4);
        for (int i = 0; i < rounds; i++)
        {
            int at = s.Length == 0 ? 0 : _r.Next(s.Length);
            var token = TextTokens[_r.Next(TextTokens.Length)];
            if (_r.Next(2) == 0 || s.Length == 0) s.Insert(at, token);
            else
            {
                // replace a value or word from here on by the token
                int end = at;
                while (end < s.Length && (char.IsLetterOrDigit(s[end]) || s[end] is '.' or '-' or '_')) end++;
                s.Remove(at, Math.Max(1, end - at)).Insert(at, token);
            }
        }
        return s.ToString();
    }

    public string[] Args(string[] valid, string[] pool)
    {
        var a = new List<string>(valid);
        int rounds = 1 + _r.Next(4);
        for (int i = 0; i < rounds; i++)
        {
            int at = a.Count == 0 ? 0 : _r.Next(a.Count);
            switch (_r.Next(5))
            {
                case 0 when a.Count > 0: a.RemoveAt(at); break;
                case 1 when a.Count > 0: a.Insert(at, a[at]); break;
                case 2 when a.Count > 1: (a[at], a[^1]) = (a[^1], a[at]); break;
                case 3 when a.Count > 0: a[at] = pool[_r.Next(pool.Length)]; break;
                default: a.Insert(at, pool[_r.Next(pool.Length)]); break;
            }
        }
        return a.ToArray();
    }
}
