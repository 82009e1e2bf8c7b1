namespace Kestrix.Game.Data;

/// <summary>
/// The names by which a content file finds another file: plain asset names (letters, digits, "_" and "-"), and
/// for sounds a path of such names below the content folder. Nothing a content file says may lead outside the
/// content folder ("../../x", "/etc/x"), whoever wrote the file.
/// </summary>
public static class AssetNames
{
    /// <summary>Why <paramref name="name"/> is no plain asset name, or null.</summary>
    public static string? Fault(string name)
    {
        if (name.Length == 0) return "the name is empty";
        if (name.Length > 64) return $"\"{name[..64]}…\" is longer than 64 characters";
        foreach (char c in name)
            if (!IsPlain(c)) return $"\"{name}\" is not a plain asset name: use letters, digits, \"_\" and \"-\" only";
        return null;
    }

    /// <summary>Why <paramref name="path"/> is no path below the content folder ("sounds/win.wav"), or null.</summary>
    public static string? PathFault(string path)
    {
        foreach (string part in path.Split('/'))
        {
            bool plain = part.Length > 0 && part is not ("." or "..");
            foreach (char c in part) plain &= IsPlain(c) || c == '.';
            if (!plain) return $"\"{path}\" is not a path inside the content folder: names of letters, digits, \"_\", \"-\" and \".\", joined by \"/\"";
        }
        return null;
    }

    private static bool IsPlain(char c) => char.IsAsciiLetterOrDigit(c) || c is '_' or '-';
}
