using System.Text;
using System.Text.Json;

namespace Timberhold.Engine.Preferences;

/// <summary>A stored number that is not a 32-bit whole number (a fraction, a huge number): kept as its text and written back as it was.</summary>
internal readonly record struct NumberText(string Text);

/// <summary>
/// Reads the members of a preferences file one at a time, so that one bad member costs only
/// itself: texts, whole numbers and other numbers are kept; a member that cannot be read (a NUL,
/// bytes that are not UTF-8, a text never closed, a value of another kind) is skipped, and
/// reading goes on at the next member. UTF-16 and UTF-8 with a byte-order mark are read too.
/// </summary>
internal static class PreferencesReader
{
    /// <summary>Adds what the file holds to <paramref name="values"/>; false when anything of it could not be read.</summary>
    public static bool Read(ReadOnlySpan<byte> content, Dictionary<string, object> values)
    {
        var text = AsUtf8(content);
        var closing = MatchBrackets(text);
        var at = SkipSpace(text, 0);
        var whole = at < text.Length && text[at] == '{';
        if (whole) at++;
        var closed = false;
        while (true)
        {
            at = SkipSpace(text, at);
            while (at < text.Length && text[at] == ',') at = SkipSpace(text, at + 1);
            if (at >= text.Length) break;
            if (text[at] == '}')
            {
                closed = SkipSpace(text, at + 1) == text.Length;
                if (closed) break;
                // A brace in a member's place, with more after it: read on past it.
                whole = false;
                at = NextMemberStart(text, closing, at);
                continue;
            }
            if (TryReadMember(text, closing, at, out var key, out var value, out var end))
            {
                if (value is null) values.Remove(key);
                else values[key] = value;
                at = end;
                continue;
            }
            whole = false;
            at = NextMemberStart(text, closing, at);
        }
        return whole && closed;
    }

    /// <summary>The file as UTF-8: a byte-order mark, or a file whose first two characters each have a zero byte beside them, tells UTF-16.</summary>
    private static ReadOnlySpan<byte> AsUtf8(ReadOnlySpan<byte> content)
    {
        if (content.StartsWith(Encoding.UTF8.Preamble)) return content[Encoding.UTF8.Preamble.Length..];
        Encoding? wide = null;
        if (content.StartsWith(Encoding.Unicode.Preamble)) wide = Encoding.Unicode;
        else if (content.StartsWith(Encoding.BigEndianUnicode.Preamble)) wide = Encoding.BigEndianUnicode;
        if (wide is not null) content = content[2..];
        else if (content.Length >= 4 && content[0] != 0 && content[1] == 0 && content[2] != 0 && content[3] == 0) wide = Encoding.Unicode;
        else if (content.Length >= 4 && content[0] == 0 && content[1] != 0 && content[2] == 0 && content[3] != 0) wide = Encoding.BigEndianUnicode;
        return wide is null ? content : Encoding.UTF8.GetBytes(wide.GetString(content));
    }

    /// <summary>
    /// One member from <paramref name="start"/>: a key, a colon and a value that ends where a comma,
    /// the closing brace, white space or a comment follows. A value of another kind (true, an
    /// array) is read past and given as null, which removes an earlier member of the same key.
    /// </summary>
    private static bool TryReadMember(ReadOnlySpan<byte> text, int[] closing, int start, out string key, out object? value, out int end)
    {
        key = "";
        value = null;
        end = start;
        if (text[start] != '"' || !TryReadValue(text, closing, start, out var keyEnd)) return false;
        var colon = SkipSpace(text, keyEnd);
        if (colon >= text.Length || text[colon] != ':') return false;
        var valueStart = SkipSpace(text, colon + 1);
        if (!TryReadValue(text, closing, valueStart, out end)) return false;
        try
        {
            key = Parse(text[start..keyEnd]).GetString()!;
            var reader = Parse(text[valueStart..end]);
            value = reader.TokenType switch
            {
                JsonTokenType.String => reader.GetString()!,
                JsonTokenType.Number when reader.TryGetInt32(out var number) => number,
                JsonTokenType.Number => new NumberText(Encoding.UTF8.GetString(reader.ValueSpan)),
                _ => null,
            };
            return true;
        }
        catch (Exception fault) when (fault is JsonException or InvalidOperationException)
        {
            // InvalidOperationException: a text that is not valid UTF-8.
            return false;
        }
    }

    /// <summary>A reader on one whole value, past its first token; throws when the bytes are not exactly one value.</summary>
    private static Utf8JsonReader Parse(ReadOnlySpan<byte> value)
    {
        var reader = new Utf8JsonReader(value, new JsonReaderOptions { MaxDepth = int.MaxValue / 2 });
        if (!reader.Read()) throw new JsonException("no value");
        var first = reader;
        if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) reader.Skip();
        if (reader.Read()) throw new JsonException("more than one value");
        return first;
    }

    /// <summary>
    /// Finds the end of the value at <paramref name="start"/> without judging it: a text to its closing
    /// quote, an array or object past its closing bracket (at any depth, from <see cref="MatchBrackets"/>),
    /// anything else to the next delimiter. False when the file ends first or a text holds a control character.
    /// </summary>
    private static bool TryReadValue(ReadOnlySpan<byte> text, int[] closing, int start, out int end)
    {
        end = start;
        if (start >= text.Length) return false;
        switch (text[start])
        {
            case (byte)'"':
                var at = start + 1;
                while (at < text.Length && text[at] != '"')
                {
                    if (text[at] < 0x20) return false;
                    at += text[at] == '\\' ? 2 : 1;
                }
                if (at >= text.Length) return false;
                end = at + 1;
                return true;
            case (byte)'[' or (byte)'{':
                if (closing[start] <= start) return false;
                end = closing[start] + 1;
                return true;
            default:
                end = start;
                while (end < text.Length && !IsDelimiter(text[end])) end++;
                return end > start;
        }
    }

    /// <summary>
    /// Where each bracket of the file closes, in one pass, brackets inside texts left out; 0 for one
    /// never closed. One pass for all, so that a file of a million brackets never closed costs no more
    /// to read than one.
    /// </summary>
    private static int[] MatchBrackets(ReadOnlySpan<byte> text)
    {
        var closing = new int[text.Length];
        var open = new Stack<int>();
        var inText = false;
        for (var at = 0; at < text.Length; at++)
        {
            var b = text[at];
            if (inText)
            {
                if (b == '\\') at++;
                // A control character cannot stand in a text: a damaged one ends at it.
                else if (b == '"' || b < 0x20) inText = false;
            }
            else if (b == '"') inText = true;
            else if (b is (byte)'[' or (byte)'{') open.Push(at);
            else if (b is (byte)']' or (byte)'}' && open.Count > 0) closing[open.Pop()] = at;
        }
        return closing;
    }

    private static bool IsDelimiter(byte b) => b is (byte)',' or (byte)'}' or (byte)']' or (byte)':' or (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n' or (byte)'/' or (byte)'"';

    /// <summary>
    /// After a member that could not be read: the next quote that starts a member that can, never
    /// one after a colon (a value's).
    /// </summary>
    private static int NextMemberStart(ReadOnlySpan<byte> text, int[] closing, int from)
    {
        for (var at = from + 1; at < text.Length; at++)
        {
            if (text[at] != '"') continue;
            var before = at - 1;
            while (before > from && text[before] is (byte)' ' or (byte)'\t') before--;
            if (text[before] == ':') continue;
            if (TryReadMember(text, closing, at, out _, out _, out _)) return at;
        }
        return text.Length;
    }

    /// <summary>Past white space and comments; an unclosed block comment runs to the end.</summary>
    private static int SkipSpace(ReadOnlySpan<byte> text, int at)
    {
        while (at < text.Length)
        {
            var b = text[at];
            if (b is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n') at++;
            else if (b == '/' && at + 1 < text.Length && text[at + 1] == '/')
            {
                var line = text[at..].IndexOf((byte)'\n');
                at = line < 0 ? text.Length : at + line + 1;
            }
            else if (b == '/' && at + 1 < text.Length && text[at + 1] == '*')
            {
                var close = text[(at + 2)..].IndexOf("*/"u8);
                at = close < 0 ? text.Length : at + 2 + close + 2;
            }
            else break;
        }
        return at;
    }
}
