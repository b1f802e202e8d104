using System.Text.Encodings.Web;

namespace Vardo.Skyrend;

/// <summary>
/// Escapes only what JSON itself requires (the quote, the backslash and control characters); every other
/// character, emoji included, is written as it is. For files read back by our own parser, never for HTML or scripts.
/// </summary>
internal sealed class PlainJsonEncoder : JavaScriptEncoder
{
    public static readonly PlainJsonEncoder Instance = new();

    PlainJsonEncoder()
    {
    }

    // "\uXXXX" for a control character; a surrogate pair is never escaped.
    public override int MaxOutputCharactersPerInputCharacter => 6;

    public override bool WillEncode(int unicodeScalar) => unicodeScalar is < 0x20 or '"' or '\\';

    public override unsafe int FindFirstCharacterToEncode(char* text, int textLength)
    {
        for (var i = 0; i < textLength; i++)
        {
            var c = text[i];
            if (c < 0x20 || c == '"' || c == '\\')
            {
                return i;
            }
            if (char.IsHighSurrogate(c) && (i + 1 >= textLength || !char.IsLowSurrogate(text[i + 1])))
            {
                return i;
            }
            if (char.IsLowSurrogate(c) && (i == 0 || !char.IsHighSurrogate(text[i - 1])))
            {
                return i;
            }
        }
        return -1;
    }

    public override unsafe bool TryEncodeUnicodeScalar(int unicodeScalar, char* buffer, int bufferLength, out int numberOfCharactersWritten)
    {
        numberOfCharactersWritten = 0;
        ReadOnlySpan<char> text = unicodeScalar switch
        {
            '"' => "\\\"",
            '\\' => "\\\\",
            '\n' => "\\n",
            '\r' => "\\r",
            '\t' => "\\t",
            '\b' => "\\b",
            '\f' => "\\f",
            _ => default,
        };
        if (text.IsEmpty && unicodeScalar < 0x20)
        {
            text = $"\\u{unicodeScalar:X4}";
        }
        if (text.IsEmpty)
        {
            // Not ours to escape: write the character itself.
            var rune = new System.Text.Rune(unicodeScalar);
            if (bufferLength < rune.Utf16SequenceLength)
            {
                return false;
            }
            numberOfCharactersWritten = rune.EncodeToUtf16(new Span<char>(buffer, bufferLength));
            return true;
        }
        if (bufferLength < text.Length)
        {
            return false;
        }
        text.CopyTo(new Span<char>(buffer, bufferLength));
        numberOfCharactersWritten = text.Length;
        return true;
    }
}
