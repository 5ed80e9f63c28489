using CsCheck;

namespace Chunkfall.Testing;

/// <summary>
/// Generators of hostile text for the probing tests: real files with a few edits (cut, spliced, truncated,
/// hostile tokens dropped in), and plain noise from the characters such files are made of.
/// </summary>
public static class TextMutations
{
    /// <summary>Values that have broken readers before: wrong kinds, overflows, lone surrogates, nesting, noise.</summary>
    public static readonly string[] Tokens =
    {
        "null", "true", "false", "0", "-1", "1e400", "-1e400", "1e39", "2147483647", "2147483648", "-2147483649", "99999999999999999999",
        "0.5", "NaN", "\"NaN\"", "\"Infinity\"", "\"\\ud800\"", "\"\\udc00x\"", "\"999\"", "\"\"", "{}", "[]", "[null]", "[1,null]",
        "{\"ref\":5}", "{\"ref\":\"../../..\"}", "new string", "[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[",
        "]]]]", "}}}", ",", ":", "\"", "\\", "//", "/*", "\u0000", "\u00e9", "\ud83d\ude00", "\"template\":\"coinGold\"",
        "\"template\":\"nothing\"", "\"type\":\"Coin\"", "\"type\":5", "\"enabled\":\"yes\"", "\"name\":null", "\"objects\":{}",
        "\"children\":{}", "\"layer\":40", "\"buildIndex\":\"two\"", "\"buildIndex\":2", "include", "wait-scene", "tap", "screen",
        "pad 0 a+start", "keydown", "press space", "\n", "\r\n", "#", " ", "-", "+", "x",
    };

    const string Alphabet = "{}[]\":,.-+0123456789eEtrufalsn \n\\/#abcxyz";

    /// <summary>One of <paramref name="corpus"/> with 1 to 5 edits.</summary>
    public static Gen<string> Mutated(IReadOnlyList<string> corpus) =>
        Gen.Select(Gen.Int[0, corpus.Count - 1], Gen.Select(Gen.Int[0, 6], Gen.Int[0, int.MaxValue], Gen.Int[0, 40], Gen.Int[0, Tokens.Length - 1]).Array[1, 5])
           .Select((i, edits) => Apply(corpus[i], edits));

    /// <summary>Up to <paramref name="maxLength"/> characters of JSON-ish noise.</summary>
    public static Gen<string> Noise(int maxLength = 200) =>
        Gen.Int[0, Alphabet.Length - 1].Array[0, maxLength].Select(a => new string(a.Select(i => Alphabet[i]).ToArray()));

    /// <summary>Mutated corpus texts most of the time, noise now and then.</summary>
    public static Gen<string> Hostile(IReadOnlyList<string> corpus) => Gen.Frequency((6, Mutated(corpus)), (1, Noise()));

    static string Apply(string text, (int kind, int at, int length, int token)[] edits)
    {
        foreach (var (kind, at0, length, token) in edits)
        {
            int at = text.Length == 0 ? 0 : at0 % (text.Length + 1);
            int len = Math.Min(length, text.Length - at);
            string t = Tokens[token];
            text = kind switch
            {
                0 => text.Remove(at, len),                                     // cut
                1 => text.Insert(at, t),                                       // drop a token in
                2 => text.Remove(at, len).Insert(at, t),                       // replace by a token
                3 => text.Insert(at, text.Substring(at, len)),                 // repeat a piece
                4 => text[..at],                                               // truncated write
                5 => len == 0 ? text : text.Remove(at, 1).Insert(at, ((char)(' ' + (length * 7 + token) % 95)).ToString()), // one character changed
                _ => text.Insert(at, text.Substring(0, Math.Min(text.Length, 200))), // splice the start in
            };
        }
        return text;
    }
}
