namespace TapTrio.Engine;

/// <summary>Bidirectional character types, as the Unicode bidirectional algorithm names them.</summary>
public enum BidiType : byte { L, R, AL, EN, ES, ET, AN, CS, NSM, BN, B, S, WS, ON }

/// <summary>
/// The part of the Unicode bidirectional algorithm the game's texts need: the paragraph level from the interface
/// language (or, without one, from the first strong character), weak types (W1-W7), neutrals (N1-N2), implicit levels (I1-I2), trailing whitespace (L1)
/// and reordering of resolved levels (L2). Explicit embeddings, isolates and bracket pairs are not in the
/// texts and are not handled: their controls count as boundary neutrals. Mirroring is the shaper's job.
/// </summary>
public static class Bidi
{
    /// <summary>The type of a UTF-16 code unit; surrogates count as left-to-right letters.</summary>
    public static BidiType TypeOf(char c)
    {
        switch (c)
        {
            case '\n' or '\r' or '\u001C' or '\u001D' or '\u001E' or '\u0085' or '\u2029': return BidiType.B;
            case '\t' or '\u000B' or '\u001F': return BidiType.S;
            case ' ' or '\u000C' or '\u1680' or '\u2028' or '\u205F' or '\u3000': return BidiType.WS;
            case >= '\u2000' and <= '\u200A': return BidiType.WS;
            case >= '0' and <= '9' or '\u00B2' or '\u00B3' or '\u00B9': return BidiType.EN;
            case >= '\u06F0' and <= '\u06F9' or >= '\uFF10' and <= '\uFF19' or >= '\u2070' and <= '\u2079' or >= '\u2080' and <= '\u2089':
                return c is '\u2071' or '\u2072' or '\u2073' ? BidiType.L : BidiType.EN;
            case '+' or '-' or '\u207A' or '\u207B' or '\u208A' or '\u208B' or '\u2212' or '\uFB29' or '\uFE62' or '\uFE63' or '\uFF0B' or '\uFF0D':
                return BidiType.ES;
            case '#' or '$' or '%' or '\u00B0' or '\u00B1' or '\u066A' or '\u0609' or '\u060A' or '\u212E' or '\uFE5F' or '\uFE69' or '\uFE6A':
            case >= '\u00A2' and <= '\u00A5' or >= '\u20A0' and <= '\u20CF' or >= '\u2030' and <= '\u2034' or >= '\uFF03' and <= '\uFF05':
            case '\uFFE0' or '\uFFE1' or '\uFFE5' or '\uFFE6':
                return BidiType.ET;
            case ',' or '.' or '/' or ':' or '\u00A0' or '\u060C' or '\u202F' or '\u2044' or '\uFE50' or '\uFE52' or '\uFE55':
            case '\uFF0C' or '\uFF0E' or '\uFF0F' or '\uFF1A':
                return BidiType.CS;
            case >= '\u0660' and <= '\u0669' or '\u066B' or '\u066C' or >= '\u0600' and <= '\u0605' or '\u06DD' or '\u08E2':
                return BidiType.AN;
            case '\u200E': return BidiType.L;
            case '\u200F': return BidiType.R;
            case '\u061C': return BidiType.AL;
            case >= '\u202A' and <= '\u202E' or >= '\u2066' and <= '\u2069': return BidiType.BN;
        }
        if (c < ' ' || c is >= '\u007F' and <= '\u009F') return BidiType.BN;
        var cat = char.GetUnicodeCategory(c);
        if (cat is System.Globalization.UnicodeCategory.NonSpacingMark or System.Globalization.UnicodeCategory.EnclosingMark)
            return BidiType.NSM;
        if (cat == System.Globalization.UnicodeCategory.Format) return BidiType.BN;
        bool rtlBlock = c is >= '\u0590' and <= '\u08FF' or >= '\uFB1D' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF';
        if (rtlBlock)
        {
            // Hebrew, NKo, Samaritan and the Hebrew presentation forms are R; Arabic, Syriac and Thaana are AL.
            bool hebrewLike = c is <= '\u05FF' or >= '\u07C0' and <= '\u085F' or <= '\uFB4F' and >= '\uFB1D';
            return hebrewLike ? BidiType.R : BidiType.AL;
        }
        return cat switch
        {
            System.Globalization.UnicodeCategory.SpaceSeparator => BidiType.WS,
            System.Globalization.UnicodeCategory.LineSeparator or System.Globalization.UnicodeCategory.ParagraphSeparator => BidiType.B,
            >= System.Globalization.UnicodeCategory.ConnectorPunctuation and <= System.Globalization.UnicodeCategory.OtherSymbol => BidiType.ON,
            System.Globalization.UnicodeCategory.OtherNumber => BidiType.ON,
            _ => BidiType.L,
        };
    }

    private static bool IsStrongRtl(BidiType t) => t is BidiType.R or BidiType.AL;

    /// <summary>
    /// The paragraph level of a language's texts, whatever letter they start with (a higher-level protocol in the
    /// algorithm's terms): 1 for the languages written from the right, 0 for the others, none without a language.
    /// </summary>
    public static int? LanguageLevel(string? code)
    {
        if (string.IsNullOrEmpty(code)) return null;
        int dash = code.IndexOf('-');
        var primary = dash < 0 ? code.AsSpan() : code.AsSpan(0, dash);
        return primary is "ar" or "he" or "fa" or "ur" or "yi" ? 1 : 0;
    }

    /// <summary>The paragraph level: 1 when the first strong character is right-to-left, else 0 (rules P2, P3).</summary>
    public static int ParagraphLevel(ReadOnlySpan<char> text)
    {
        foreach (var c in text)
        {
            var t = TypeOf(c);
            if (t == BidiType.L) return 0;
            if (IsStrongRtl(t)) return 1;
        }
        return 0;
    }

    /// <summary>True when the text has a right-to-left character and so needs the algorithm at all.</summary>
    public static bool HasRtl(ReadOnlySpan<char> text)
    {
        foreach (var c in text)
            if (c >= '\u0590' && TypeOf(c) is BidiType.R or BidiType.AL or BidiType.AN) return true;
        return false;
    }

    /// <summary>Resolves the embedding level of each code unit of one paragraph (no line breaks inside).</summary>
    public static void ResolveLevels(ReadOnlySpan<char> text, int paragraphLevel, Span<byte> levels)
    {
        int n = text.Length;
        if (levels.Length < n) throw new ArgumentException("levels is shorter than the text", nameof(levels));
        Span<BidiType> t = n <= 256 ? stackalloc BidiType[n] : new BidiType[n];
        for (int i = 0; i < n; i++) t[i] = TypeOf(text[i]);
        var sos = paragraphLevel % 2 == 1 ? BidiType.R : BidiType.L;

        // X9: boundary neutrals take the type of what precedes them, so they never split a sequence.
        // W1: a non-spacing mark takes the type of the character before it.
        for (int i = 0; i < n; i++)
        {
            if (t[i] is BidiType.NSM or BidiType.BN) t[i] = i == 0 ? (t[i] == BidiType.NSM ? sos : BidiType.BN) : t[i - 1];
        }
        // W2: European digits after Arabic letters are Arabic digits. W3: Arabic letters are R.
        var lastStrong = sos;
        for (int i = 0; i < n; i++)
        {
            if (t[i] is BidiType.L or BidiType.R or BidiType.AL) lastStrong = t[i];
            else if (t[i] == BidiType.EN && lastStrong == BidiType.AL) t[i] = BidiType.AN;
        }
        for (int i = 0; i < n; i++) if (t[i] == BidiType.AL) t[i] = BidiType.R;
        // W4: one separator between two digits of the same kind joins them.
        for (int i = 1; i < n - 1; i++)
        {
            if (t[i] == BidiType.ES && t[i - 1] == BidiType.EN && t[i + 1] == BidiType.EN) t[i] = BidiType.EN;
            else if (t[i] == BidiType.CS && t[i - 1] is BidiType.EN or BidiType.AN && t[i + 1] == t[i - 1]) t[i] = t[i - 1];
        }
        // W5: terminators next to European digits are digits.
        for (int i = 0; i < n; i++)
        {
            if (t[i] != BidiType.ET) continue;
            int end = i;
            while (end < n && t[end] == BidiType.ET) end++;
            bool touches = (i > 0 && t[i - 1] == BidiType.EN) || (end < n && t[end] == BidiType.EN);
            if (touches) for (int k = i; k < end; k++) t[k] = BidiType.EN;
            i = end - 1;
        }
        // W6: the remaining separators and terminators are neutral.
        for (int i = 0; i < n; i++) if (t[i] is BidiType.ES or BidiType.ET or BidiType.CS) t[i] = BidiType.ON;
        // W7: European digits after a left-to-right letter are left-to-right.
        lastStrong = sos;
        for (int i = 0; i < n; i++)
        {
            if (t[i] is BidiType.L or BidiType.R) lastStrong = t[i];
            else if (t[i] == BidiType.EN && lastStrong == BidiType.L) t[i] = BidiType.L;
        }
        // N1, N2: a run of neutrals takes the direction around it when both sides agree, else the paragraph's.
        for (int i = 0; i < n; i++)
        {
            if (!IsNeutral(t[i])) continue;
            int end = i;
            while (end < n && IsNeutral(t[end])) end++;
            var before = i == 0 ? sos : Strength(t[i - 1]);
            var after = end == n ? sos : Strength(t[end]);
            var resolved = before == after ? before : sos;
            for (int k = i; k < end; k++) t[k] = resolved;
            i = end - 1;
        }
        // I1, I2: implicit levels.
        for (int i = 0; i < n; i++)
        {
            int level = paragraphLevel;
            if (level % 2 == 0) level += t[i] == BidiType.R ? 1 : t[i] is BidiType.AN or BidiType.EN ? 2 : 0;
            else level += t[i] is BidiType.L or BidiType.EN or BidiType.AN ? 1 : 0;
            levels[i] = (byte)level;
        }
        // L1: separators and the whitespace before them and at the end go back to the paragraph level.
        bool trailing = true;
        for (int i = n - 1; i >= 0; i--)
        {
            var raw = TypeOf(text[i]);
            if (raw is BidiType.S or BidiType.B) { levels[i] = (byte)paragraphLevel; trailing = true; }
            else if (trailing && raw is BidiType.WS or BidiType.BN) levels[i] = (byte)paragraphLevel;
            else trailing = false;
        }
    }

    private static bool IsNeutral(BidiType t) => t is BidiType.B or BidiType.S or BidiType.WS or BidiType.ON or BidiType.BN;

    private static BidiType Strength(BidiType t) => t is BidiType.L ? BidiType.L : BidiType.R;

    /// <summary>
    /// Visual order of a line (rule L2): from the highest level down to the lowest odd one, every run at that
    /// level or above is reversed. order[k] is the logical index shown k-th from the left.
    /// </summary>
    public static void Reorder(ReadOnlySpan<byte> levels, Span<int> order)
    {
        int n = levels.Length;
        for (int i = 0; i < n; i++) order[i] = i;
        if (n == 0) return;
        int highest = 0, lowestOdd = int.MaxValue;
        foreach (var l in levels)
        {
            highest = Math.Max(highest, l);
            if (l % 2 == 1) lowestOdd = Math.Min(lowestOdd, l);
        }
        for (int level = highest; level >= lowestOdd; level--)
        {
            for (int i = 0; i < n; i++)
            {
                if (levels[order[i]] < level) continue;
                int end = i;
                while (end < n && levels[order[end]] >= level) end++;
                order.Slice(i, end - i).Reverse();
                i = end;
            }
        }
    }
}
