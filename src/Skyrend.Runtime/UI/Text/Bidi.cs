namespace Skyrend.Runtime.UI;

/// <summary>The bidirectional character types that UI text meets.</summary>
public enum BidiClass : byte
{
    L,
    R,
    AL,
    EN,
    AN,
    ES,
    ET,
    CS,
    NSM,
    WS,
    ON,
}

/// <summary>
/// The Unicode bidirectional algorithm for one paragraph without explicit embeddings, overrides or isolates: the
/// paragraph direction from its first strong character (P2, P3), the weak rules W1 to W7 (numbers after Arabic
/// letters become Arabic numbers, separators and terminators inside numbers join them), the neutral rules N1 and N2,
/// the implicit levels I1 and I2, and per line the trailing-space rule L1, the reversal L2 and bracket mirroring
/// L4. Enough for UI strings: Arabic with Latin words, numbers, signs and brackets in it, and the reverse.
/// </summary>
public static class Bidi
{
    public static BidiClass Classify(int cp)
    {
        if (cp is >= '0' and <= '9' || cp is >= 0x06F0 and <= 0x06F9)
        {
            return BidiClass.EN;
        }
        if (cp is >= 0x0660 and <= 0x0669 or 0x066B or 0x066C)
        {
            return BidiClass.AN;
        }
        if (cp is ' ' or '\t' or 0x3000 or 0x2002 or 0x2003 or 0x2009)
        {
            return BidiClass.WS;
        }
        if (cp is '+' or '-' or 0x2212)
        {
            return BidiClass.ES;
        }
        if (cp is '%' or '#' or '$' or 0xB0 or 0xA2 or 0xA3 or 0xA5 or 0x20AC or 0x066A or 0x2030)
        {
            return BidiClass.ET;
        }
        if (cp is ',' or '.' or ':' or '/' or 0xA0 or 0x060C)
        {
            return BidiClass.CS;
        }
        if (cp is >= 0x0300 and <= 0x036F || cp is >= 0x064B and <= 0x065F || cp == 0x0670 || cp is >= 0x06D6 and <= 0x06ED)
        {
            return BidiClass.NSM;
        }
        if (cp is >= 0x0590 and <= 0x05FF || cp is >= 0xFB1D and <= 0xFB4F)
        {
            return BidiClass.R;
        }
        if (cp is >= 0x0600 and <= 0x07BF || cp is >= 0x0860 and <= 0x08FF || cp is >= 0xFB50 and <= 0xFDFF || cp is >= 0xFE70 and <= 0xFEFF)
        {
            return BidiClass.AL;
        }
        if (cp < 0x80)
        {
            return cp is >= 'A' and <= 'Z' or >= 'a' and <= 'z' ? BidiClass.L : BidiClass.ON;
        }
        if (cp is >= 0x2000 and <= 0x206F || cp is >= 0x3001 and <= 0x3003 || cp is >= 0xFF01 and <= 0xFF0F || cp is >= 0x00A1 and <= 0x00BF ||
            cp == 0x061F || cp == 0x061B || cp is >= 0x3008 and <= 0x3011)
        {
            return BidiClass.ON;
        }
        return BidiClass.L;
    }

    /// <summary>True when a code point is right to left (Hebrew or Arabic letters).</summary>
    public static bool IsRightToLeft(int cp) => Classify(cp) is BidiClass.R or BidiClass.AL;

    /// <summary>The paragraph's base level: 1 when its first strong character is right to left, else 0.</summary>
    public static byte BaseLevel(ReadOnlySpan<BidiClass> types)
    {
        foreach (var t in types)
        {
            if (t == BidiClass.L)
            {
                return 0;
            }
            if (t is BidiClass.R or BidiClass.AL)
            {
                return 1;
            }
        }
        return 0;
    }

    /// <summary>Resolves the embedding level of each character of one paragraph. <paramref name="types"/> is used as scratch.</summary>
    public static void ResolveLevels(Span<BidiClass> types, byte baseLevel, Span<byte> levels)
    {
        var n = types.Length;
        var sos = baseLevel == 1 ? BidiClass.R : BidiClass.L;
        // W1: a mark takes the type of what it follows.
        for (var i = 0; i < n; i++)
        {
            if (types[i] == BidiClass.NSM)
            {
                types[i] = i == 0 ? sos : types[i - 1];
            }
        }
        // W2, W3: European digits after Arabic letters are Arabic numbers; Arabic letters are then plain R.
        var lastStrong = sos;
        for (var i = 0; i < n; i++)
        {
            var t = types[i];
            if (t is BidiClass.L or BidiClass.R or BidiClass.AL)
            {
                lastStrong = t;
            }
            else if (t == BidiClass.EN && lastStrong == BidiClass.AL)
            {
                types[i] = BidiClass.AN;
            }
        }
        for (var i = 0; i < n; i++)
        {
            if (types[i] == BidiClass.AL)
            {
                types[i] = BidiClass.R;
            }
        }
        // W4: one separator between two numbers of a kind joins them.
        for (var i = 1; i < n - 1; i++)
        {
            var t = types[i];
            if (t == BidiClass.ES && types[i - 1] == BidiClass.EN && types[i + 1] == BidiClass.EN)
            {
                types[i] = BidiClass.EN;
            }
            else if (t == BidiClass.CS && types[i - 1] == types[i + 1] && types[i - 1] is BidiClass.EN or BidiClass.AN)
            {
                types[i] = types[i - 1];
            }
        }
        // W5: terminators next to European numbers are numbers.
        for (var i = 0; i < n; i++)
        {
            if (types[i] != BidiClass.ET)
            {
                continue;
            }
            var end = i;
            while (end < n && types[end] == BidiClass.ET)
            {
                end++;
            }
            var touches = (i > 0 && types[i - 1] == BidiClass.EN) || (end < n && types[end] == BidiClass.EN);
            for (var j = i; j < end; j++)
            {
                types[j] = touches ? BidiClass.EN : BidiClass.ON;
            }
            i = end - 1;
        }
        // W6: remaining separators and terminators are neutral. W7: European numbers in left-to-right context are L.
        lastStrong = sos;
        for (var i = 0; i < n; i++)
        {
            var t = types[i];
            if (t is BidiClass.ES or BidiClass.ET or BidiClass.CS)
            {
                types[i] = BidiClass.ON;
            }
            else if (t is BidiClass.L or BidiClass.R)
            {
                lastStrong = t;
            }
            else if (t == BidiClass.EN && lastStrong == BidiClass.L)
            {
                types[i] = BidiClass.L;
            }
        }
        // N1, N2: neutrals between two of one direction take it (numbers count as R); others the paragraph's.
        for (var i = 0; i < n; i++)
        {
            if (types[i] is not (BidiClass.WS or BidiClass.ON))
            {
                continue;
            }
            var end = i;
            while (end < n && types[end] is BidiClass.WS or BidiClass.ON)
            {
                end++;
            }
            var before = i == 0 ? sos : Strong(types[i - 1]);
            var after = end == n ? sos : Strong(types[end]);
            var resolved = before == after ? before : (baseLevel == 1 ? BidiClass.R : BidiClass.L);
            for (var j = i; j < end; j++)
            {
                types[j] = resolved;
            }
            i = end - 1;
        }
        // I1, I2.
        for (var i = 0; i < n; i++)
        {
            var t = types[i];
            levels[i] = (byte)(baseLevel == 0
                ? t switch { BidiClass.R => 1, BidiClass.AN or BidiClass.EN => 2, _ => 0 }
                : t switch { BidiClass.L or BidiClass.AN or BidiClass.EN => 2, _ => 1 });
        }
    }

    static BidiClass Strong(BidiClass t) => t is BidiClass.EN or BidiClass.AN ? BidiClass.R : t;

    /// <summary>
    /// The visual order of one line (L2): fills <paramref name="order"/> with logical indices, left to right on the
    /// screen. Trailing spaces must already be at the base level (L1).
    /// </summary>
    public static void Reorder(ReadOnlySpan<byte> levels, Span<int> order)
    {
        var n = levels.Length;
        byte max = 0, minOdd = byte.MaxValue;
        for (var i = 0; i < n; i++)
        {
            order[i] = i;
            max = Math.Max(max, levels[i]);
            if ((levels[i] & 1) == 1)
            {
                minOdd = Math.Min(minOdd, levels[i]);
            }
        }
        for (int level = max; level >= minOdd && level > 0; level--)
        {
            for (var i = 0; i < n; i++)
            {
                if (levels[order[i]] < level)
                {
                    continue;
                }
                var end = i;
                while (end < n && levels[order[end]] >= level)
                {
                    end++;
                }
                order.Slice(i, end - i).Reverse();
                i = end;
            }
        }
    }

    /// <summary>The mirrored bracket drawn in a right-to-left run (L4), or the character itself.</summary>
    public static int Mirror(int cp) => cp switch
    {
        '(' => ')',
        ')' => '(',
        '[' => ']',
        ']' => '[',
        '{' => '}',
        '}' => '{',
        '<' => '>',
        '>' => '<',
        0xAB => 0xBB,
        0xBB => 0xAB,
        _ => cp,
    };
}
