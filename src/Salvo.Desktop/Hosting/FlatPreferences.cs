namespace Salvo.Desktop.Hosting;

/// <summary>
/// Reads one string from a preferences file as the preference store writes it (one JSON object of plain values)
/// without the JSON library, whose first use costs a start some milliseconds before its window can open. It answers
/// only for a text that is surely good JSON of that plain shape: an object whose names hold no escapes, each given
/// once, whose values are numbers, true, false, null or strings without escapes. Anything else (a nested value, an
/// escape, a damaged file) it leaves to the JSON library.
/// </summary>
internal static class FlatPreferences
{
    /// <summary>
    /// True when <paramref name="text"/> is of the plain shape; then <paramref name="found"/> tells whether
    /// <paramref name="key"/> holds a string, and <paramref name="value"/> is that string.
    /// </summary>
    public static bool TryFind(string text, string key, out bool found, out string? value)
    {
        found = false;
        value = null;
        var names = new HashSet<string>(StringComparer.Ordinal);
        var i = SkipSpace(text, 0);
        if (!At(text, i, '{'))
        {
            return false;
        }
        i = SkipSpace(text, i + 1);
        if (At(text, i, '}'))
        {
            return SkipSpace(text, i + 1) == text.Length;
        }
        while (true)
        {
            if (!ReadString(text, ref i, out var name) || !names.Add(name))
            {
                return false;
            }
            i = SkipSpace(text, i);
            if (!At(text, i, ':'))
            {
                return false;
            }
            i = SkipSpace(text, i + 1);
            string? s = null;
            if (At(text, i, '"'))
            {
                if (!ReadString(text, ref i, out s))
                {
                    return false;
                }
            }
            else if (!SkipLiteral(text, ref i) && !SkipNumber(text, ref i))
            {
                return false;
            }
            if (name == key)
            {
                found = s is not null;
                value = s;
            }
            i = SkipSpace(text, i);
            if (At(text, i, '}'))
            {
                return SkipSpace(text, i + 1) == text.Length;
            }
            if (!At(text, i, ','))
            {
                return false;
            }
            i = SkipSpace(text, i + 1);
        }
    }

    private static bool At(string text, int i, char c) => i < text.Length && text[i] == c;

    private static int SkipSpace(string text, int i)
    {
        while (i < text.Length && text[i] is ' ' or '\t' or '\n' or '\r')
        {
            i++;
        }
        return i;
    }

    /// <summary>A string without escapes or control characters, from its opening quote; <paramref name="i"/> ends past its closing one.</summary>
    private static bool ReadString(string text, ref int i, out string s)
    {
        s = "";
        if (!At(text, i, '"'))
        {
            return false;
        }
        var start = i + 1;
        for (var j = start; j < text.Length; j++)
        {
            var c = text[j];
            if (c == '"')
            {
                s = text[start..j];
                i = j + 1;
                return true;
            }
            if (c == '\\' || c < ' ' || char.IsSurrogate(c))
            {
                return false;
            }
        }
        return false;
    }

    private static bool SkipLiteral(string text, ref int i)
    {
        foreach (var word in (ReadOnlySpan<string>)["true", "false", "null"])
        {
            if (string.CompareOrdinal(text, i, word, 0, word.Length) == 0)
            {
                i += word.Length;
                return true;
            }
        }
        return false;
    }

    /// <summary>A number as JSON writes one: -?(0|[1-9][0-9]*)(.[0-9]+)?([eE][+-]?[0-9]+)?</summary>
    private static bool SkipNumber(string text, ref int i)
    {
        var j = i;
        if (At(text, j, '-'))
        {
            j++;
        }
        if (At(text, j, '0'))
        {
            j++;
        }
        else if (!SkipDigits(text, ref j))
        {
            return false;
        }
        if (At(text, j, '.'))
        {
            j++;
            if (!SkipDigits(text, ref j))
            {
                return false;
            }
        }
        if (At(text, j, 'e') || At(text, j, 'E'))
        {
            j++;
            if (At(text, j, '+') || At(text, j, '-'))
            {
                j++;
            }
            if (!SkipDigits(text, ref j))
            {
                return false;
            }
        }
        i = j;
        return true;
    }

    private static bool SkipDigits(string text, ref int i)
    {
        var start = i;
        while (i < text.Length && char.IsAsciiDigit(text[i]))
        {
            i++;
        }
        return i > start;
    }
}
