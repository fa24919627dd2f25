using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace RecoilTide.Platform.Services;

/// <summary>
/// The rules for local profile names and the ids made from them. A name is shown as typed (tidied:
/// Unicode-normalised, trimmed, inner runs of white space made one space); the id is a hash of its
/// lower-case form, so "Ana", " ana " and "ANA" are one player on every machine, and no typed character
/// (a slash, a dot, a colon) ever reaches a file or object name.
/// </summary>
public static class ProfileNames
{
    /// <summary>The longest name, in characters after tidying: it fits the dialog's rows.</summary>
    public const int MaxLength = 24;

    /// <summary>Hex digits of an id (128 bits of the hash), after its "p" prefix.</summary>
    public const int IdHexDigits = 32;

    /// <summary>The tidied form of <paramref name="typed"/>, or false with a message the player can read.</summary>
    public static bool TryNormalise(string? typed, out string name, out string problem)
    {
        name = "";
        string text = (typed ?? "").Normalize(NormalizationForm.FormKC);
        var tidy = new StringBuilder(text.Length);
        bool pendingSpace = false;
        foreach (char c in text)
        {
            if (char.IsWhiteSpace(c))
            {
                pendingSpace = tidy.Length > 0;
                continue;
            }

            if (char.IsControl(c) || CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.Format or UnicodeCategory.OtherNotAssigned)
            {
                problem = "A profile name cannot hold control or invisible characters.";
                return false;
            }

            if (pendingSpace)
            {
                tidy.Append(' ');
                pendingSpace = false;
            }

            tidy.Append(c);
        }

        if (tidy.Length == 0)
        {
            problem = "A profile name needs at least one letter, digit or sign.";
            return false;
        }

        if (new StringInfo(tidy.ToString()).LengthInTextElements > MaxLength)
        {
            problem = "A profile name has at most " + MaxLength.ToString(CultureInfo.InvariantCulture) + " characters.";
            return false;
        }

        name = tidy.ToString();
        problem = "";
        return true;
    }

    /// <summary>The id of the profile called <paramref name="normalisedName"/> (a name from <see cref="TryNormalise"/>):
    /// "p" and 32 lower-case hex digits.</summary>
    public static string IdOf(string normalisedName)
    {
        byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes(normalisedName.ToLowerInvariant()));
        return "p" + Convert.ToHexStringLower(hash, 0, IdHexDigits / 2);
    }
}
