using System.Globalization;
using System.Text;

namespace Velmoran.RoomProtocol;

/// <summary>
/// What a name shown to other players may hold, so that no name passes for another or hides what it
/// is. Both kinds are put in composed form (NFC) and counted in text elements, what a reader counts as
/// one character. Nicknames lose the characters that show nothing (zero-width, direction overrides and
/// isolates, the byte-order mark, fillers, variation selectors), have any kind of space made a plain
/// one and runs of them made one, and are trimmed; room names, which players type to join, are refused
/// with such characters instead of changed. Control characters, unpaired surrogates, private-use and
/// unassigned code points, and more than <see cref="MaxMarks"/> combining marks on one letter are
/// refused in both.
/// </summary>
public static class NameRules
{
    /// <summary>The most combining marks one text element carries (enough for every living script's diacritics).</summary>
    public const int MaxMarks = 3;

    /// <summary>A nickname as others will see it, or the reason it is refused.</summary>
    public static string? NickName(string? value, int maxLength, out string clean) =>
        Check("A nickname", value, maxLength, tidy: true, out clean);

    /// <summary>A room name as given (only composed), or the reason it is refused.</summary>
    public static string? RoomName(string? value, int maxLength, out string clean) =>
        Check("A room name", value, maxLength, tidy: false, out clean);

    /// <summary>Whether a code point shows nothing: format characters and the few letters and marks that draw blank.</summary>
    public static bool IsInvisible(Rune r) =>
        Rune.GetUnicodeCategory(r) == UnicodeCategory.Format
        || r.Value is 0x034F or 0x115F or 0x1160 or 0x17B4 or 0x17B5 or 0x2800 or 0x3164 or 0xFFA0
        || r.Value is >= 0xFE00 and <= 0xFE0F
        || r.Value is >= 0xE0100 and <= 0xE01EF;

    private static string? Check(string what, string? value, int maxLength, bool tidy, out string clean)
    {
        clean = "";
        if (value is null)
        {
            return $"{what} is missing.";
        }
        // Longer than any name could be even before it is cleaned: not worth normalising.
        if (value.Length > maxLength * 16)
        {
            return $"{what} has at most {maxLength} characters.";
        }
        try
        {
            if (!value.IsNormalized(NormalizationForm.FormC))
            {
                value = value.Normalize(NormalizationForm.FormC);
            }
        }
        catch (ArgumentException)
        {
            // Half a surrogate pair, which no text holds.
            return $"{what} is not valid text.";
        }
        var built = new StringBuilder(value.Length);
        var pendingSpace = false;
        var index = 0;
        while (index < value.Length)
        {
            if (Rune.DecodeFromUtf16(value.AsSpan(index), out var rune, out var used) != System.Buffers.OperationStatus.Done)
            {
                return $"{what} is not valid text.";
            }
            index += used;
            var category = Rune.GetUnicodeCategory(rune);
            if (category == UnicodeCategory.Control)
            {
                return $"{what} may not hold control characters.";
            }
            if (category is UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned or UnicodeCategory.Surrogate)
            {
                return $"{what} may not hold private or unassigned characters.";
            }
            var isSpace = Rune.IsWhiteSpace(rune) || category is UnicodeCategory.SpaceSeparator or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;
            if (IsInvisible(rune) || (isSpace && rune.Value != ' '))
            {
                if (!tidy)
                {
                    return $"{what} may not hold invisible or direction characters or spaces other than a plain one.";
                }
                pendingSpace |= isSpace;
                continue;
            }
            if (tidy && isSpace)
            {
                pendingSpace = true;
                continue;
            }
            if (pendingSpace && built.Length > 0)
            {
                built.Append(' ');
            }
            pendingSpace = false;
            built.Append(rune.ToString());
        }
        clean = tidy ? built.ToString() : value;
        if (tidy && !clean.IsNormalized(NormalizationForm.FormC))
        {
            // Taking out a character between a letter and its mark can leave them to compose anew.
            clean = clean.Normalize(NormalizationForm.FormC);
        }
        var elements = 0;
        var walk = StringInfo.GetTextElementEnumerator(clean);
        while (walk.MoveNext())
        {
            elements++;
            var element = (string)walk.Current;
            var marks = 0;
            foreach (var r in element.EnumerateRunes())
            {
                if (Rune.GetUnicodeCategory(r) is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark)
                {
                    marks++;
                }
            }
            if (marks > MaxMarks)
            {
                return $"{what} may not stack more than {MaxMarks} marks on one letter.";
            }
        }
        if (elements == 0)
        {
            return $"{what} may not be empty.";
        }
        if (!tidy && (clean[0] == ' ' || clean[^1] == ' '))
        {
            return $"{what} may not begin or end with a space.";
        }
        return elements > maxLength ? $"{what} has 1 to {maxLength} characters." : null;
    }
}
