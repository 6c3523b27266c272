using System.Globalization;
using System.Text;

namespace Tower.Game.Account;

/// <summary>
/// The rules for account names and passwords, shared by the game and the account server so that both
/// give the same answer. A name is kept as typed, trimmed and in Unicode NFKC ("ｖｉｃｔｉｍ " is kept as
/// "victim"); a name holding a control, format, zero-width, private-use or unassigned character is
/// refused. Names are compared by their keys (<see cref="Keys"/>): case folded confusable skeletons, so
/// names that only look alike ("Victim", "victim" with a Cyrillic "і", "vi\u0301ctim") are one account.
/// The Unicode data comes from NameTables.txt (see tools/unicode), since the game runs without the
/// system's globalization library.
/// </summary>
public static class AccountName
{
    /// <summary>Longest name, in UTF-16 units of its normalised form.</summary>
    public const int MaxLength = 32;
    /// <summary>Shortest password a new account may have, in characters.</summary>
    public const int MinPasswordLength = 6;
    /// <summary>Longest password, in UTF-16 units.</summary>
    public const int MaxPasswordLength = 64;

    /// <summary>
    /// The name as accounts keep and compare it: trimmed and normalised (NFKC). Null when it is empty,
    /// longer than <see cref="MaxLength"/>, or holds a character a name may not hold.
    /// </summary>
    public static string? Normalise(string? typed)
    {
        if (typed == null) return null;
        var trimmed = typed.Trim();
        if (trimmed.Length == 0 || trimmed.Length > 4 * MaxLength || !HasOnlyAllowedCharacters(trimmed)) return null;
        var name = Nfkc(trimmed).Trim();
        return name.Length == 0 || name.Length > MaxLength ? null : name;
    }

    /// <summary>Whether every character is one a name may hold (no control, format, zero-width,
    /// private-use or unassigned character, no broken UTF-16).</summary>
    public static bool HasOnlyAllowedCharacters(string text)
    {
        for (int i = 0; i < text.Length;)
        {
            if (Rune.DecodeFromUtf16(text.AsSpan(i), out var r, out int used) != System.Buffers.OperationStatus.Done) return false;
            if (!Tables.Allowed(r.Value)) return false;
            i += used;
        }
        return true;
    }

    /// <summary>Whether a password is long enough for a new account.</summary>
    public static bool IsPasswordLongEnough(string? password) =>
        password != null && password.EnumerateRunes().Count() >= MinPasswordLength;

    /// <summary>Whether a password fits the limits every request is held to (present, not too long).</summary>
    public static bool IsPasswordAcceptable([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] string? password) =>
        !string.IsNullOrEmpty(password) && password.Length <= MaxPasswordLength;

    /// <summary>
    /// The name's key. Each character of its compatibility decomposition is case folded (full folding of
    /// CaseFolding.txt), replaced by its prototype in the confusables data of UTS #39 and folded again,
    /// until nothing changes (the generator works that out once per character); the result is put in
    /// canonical order. The folding comes first so that case variants always meet, whatever the
    /// prototypes of their capitals; the second folding makes capital prototypes small ("0" looks like
    /// "O", and so becomes "o"). Not for display: a key mixes scripts freely.
    /// </summary>
    public static string Key(string name) => Skeleton(name, shape: false);

    /// <summary>
    /// The key of the name as it looks as typed: the prototypes are taken before the case is folded, so
    /// capitals that look alike across scripts meet ("ВОВ" in Cyrillic and "BOB", "Ivan" and "lvan"),
    /// which folding first would part. It differs from <see cref="Key"/> for a few capitals only.
    /// </summary>
    public static string ShapeKey(string name) => Skeleton(name, shape: true);

    /// <summary>
    /// The keys of a name, one or two: two names are one account when one key of either is a key of the
    /// other. Works on any text, normalised or not (both give the same keys).
    /// </summary>
    public static IReadOnlyList<string> Keys(string name)
    {
        var key = Key(name);
        var shape = ShapeKey(name);
        return key == shape ? [key] : [key, shape];
    }

    /// <summary>Whether two names are one account: they share a key.</summary>
    public static bool AreOneName(string first, string second)
    {
        var theirs = Keys(second);
        return Keys(first).Any(theirs.Contains);
    }

    /// <summary>
    /// Names the Unicode tables the keys are made with: it changes whenever NameTables.txt does, so that
    /// the server knows to make the keys of its stored accounts again.
    /// </summary>
    public static string TablesVersion => Tables.Version;

    static string Skeleton(string name, bool shape)
    {
        ArgumentNullException.ThrowIfNull(name);
        var decomposed = new List<int>(name.Length);
        for (int i = 0; i < name.Length;)
        {
            if (Rune.DecodeFromUtf16(name.AsSpan(i), out var r, out int used) == System.Buffers.OperationStatus.Done)
                Tables.Decompose(r.Value, decomposed);
            else decomposed.Add(name[i]);
            i += used > 0 ? used : 1;
        }
        var cps = new List<int>(decomposed.Count);
        foreach (var cp in decomposed) Tables.KeyOf(cp, shape, cps);
        Tables.Reorder(cps);
        return Text(cps);
    }

    static string Text(List<int> cps)
    {
        var sb = new StringBuilder(cps.Count);
        foreach (var cp in cps)
        {
            if (cp is >= 0xD800 and <= 0xDFFF) sb.Append((char)cp);
            else sb.Append(char.ConvertFromUtf32(cp));
        }
        return sb.ToString();
    }

    /// <summary>Unicode normalisation form KC of the text (invalid UTF-16 passes through unchanged).</summary>
    public static string Nfkc(string text)
    {
        var cps = new List<int>(text.Length);
        for (int i = 0; i < text.Length;)
        {
            if (Rune.DecodeFromUtf16(text.AsSpan(i), out var r, out int used) == System.Buffers.OperationStatus.Done)
                Tables.Decompose(r.Value, cps);
            else cps.Add(text[i]);
            i += used > 0 ? used : 1;
        }
        Tables.Reorder(cps);
        Tables.Compose(cps);
        return Text(cps);
    }

    /// <summary>The Unicode data, read once from the embedded NameTables.txt.</summary>
    static class Tables
    {
        const int SBase = 0xAC00, LBase = 0x1100, VBase = 0x1161, TBase = 0x11A7;
        const int LCount = 19, VCount = 21, TCount = 28, NCount = VCount * TCount, SCount = LCount * NCount;

        static readonly int[] AllowedFirst, AllowedLast;
        static readonly Dictionary<int, int[]> Decompositions = new();
        static readonly Dictionary<int, int> Classes = new();
        static readonly Dictionary<long, int> Compositions = new();
        static readonly Dictionary<int, int[]> KeyParts = new();
        static readonly Dictionary<int, int[]> ShapeParts = new();

        public static readonly string Version;

        static Tables()
        {
            using var stream = typeof(AccountName).Assembly.GetManifestResourceStream("Tower.Game.Account.NameTables.txt")
                ?? throw new InvalidOperationException("the Unicode tables for account names are missing from the game");
            using var bytes = new MemoryStream();
            stream.CopyTo(bytes);
            Version = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes.ToArray()))[..16];
            bytes.Position = 0;
            using var reader = new StreamReader(bytes, Encoding.ASCII);
            var first = new List<int>();
            var last = new List<int>();
            while (reader.ReadLine() is { } line)
            {
                if (line.Length < 3 || line[0] == '#') continue;
                var f = line[2..].Split(' ');
                switch (line[0])
                {
                    case 'A':
                        first.Add(Hex(f[0]));
                        last.Add(Hex(f[1]));
                        break;
                    case 'D':
                        Decompositions[Hex(f[0])] = f.Skip(1).Select(Hex).ToArray();
                        break;
                    case 'C':
                        int cls = int.Parse(f[2], CultureInfo.InvariantCulture);
                        for (int cp = Hex(f[0]); cp <= Hex(f[1]); cp++) Classes[cp] = cls;
                        break;
                    case 'P':
                        Compositions[Pair(Hex(f[0]), Hex(f[1]))] = Hex(f[2]);
                        break;
                    case 'K':
                        KeyParts[Hex(f[0])] = f.Skip(1).Select(Hex).ToArray();
                        break;
                    case 'S':
                        ShapeParts[Hex(f[0])] = f.Skip(1).Select(Hex).ToArray();
                        break;
                }
            }
            AllowedFirst = first.ToArray();
            AllowedLast = last.ToArray();
        }

        static int Hex(string s) => int.Parse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        static long Pair(int a, int b) => ((long)a << 21) | (uint)b;
        static int ClassOf(int cp) => Classes.TryGetValue(cp, out var c) ? c : 0;

        public static bool Allowed(int cp)
        {
            int i = Array.BinarySearch(AllowedFirst, cp);
            if (i < 0) i = ~i - 1;
            return i >= 0 && cp <= AllowedLast[i];
        }

        public static void Decompose(int cp, List<int> into)
        {
            int s = cp - SBase;
            if (s is >= 0 and < SCount)
            {
                into.Add(LBase + s / NCount);
                into.Add(VBase + s % NCount / TCount);
                if (s % TCount != 0) into.Add(TBase + s % TCount);
            }
            else if (Decompositions.TryGetValue(cp, out var d)) into.AddRange(d);
            else into.Add(cp);
        }

        /// <summary>Adds what one character of a decomposed name is in the key (or the shape key).</summary>
        public static void KeyOf(int cp, bool shape, List<int> into)
        {
            if (shape && ShapeParts.TryGetValue(cp, out var s)) into.AddRange(s);
            else if (KeyParts.TryGetValue(cp, out var k)) into.AddRange(k);
            else into.Add(cp);
        }

        /// <summary>Puts each run of combining marks in the canonical order (a stable sort by class).</summary>
        public static void Reorder(List<int> cps)
        {
            for (int i = 1; i < cps.Count; i++)
            {
                int cls = ClassOf(cps[i]);
                if (cls == 0) continue;
                for (int j = i; j > 0; j--)
                {
                    int before = ClassOf(cps[j - 1]);
                    if (before <= cls) break;
                    (cps[j - 1], cps[j]) = (cps[j], cps[j - 1]);
                }
            }
        }

        /// <summary>Canonical composition, as in the sample of Unicode Annex 15.</summary>
        public static void Compose(List<int> cps)
        {
            if (cps.Count == 0) return;
            int starterPos = 0, starter = cps[0];
            int lastClass = ClassOf(starter);
            if (lastClass != 0) lastClass = 256; // a leading mark has no starter to join
            int write = 1;
            for (int i = 1; i < cps.Count; i++)
            {
                int ch = cps[i], cls = ClassOf(ch);
                if ((lastClass < cls || lastClass == 0) && Composite(starter, ch) is int composite)
                {
                    cps[starterPos] = starter = composite;
                    continue;
                }
                if (cls == 0)
                {
                    starterPos = write;
                    starter = ch;
                }
                lastClass = cls;
                cps[write++] = ch;
            }
            cps.RemoveRange(write, cps.Count - write);
        }

        static int? Composite(int a, int b)
        {
            int l = a - LBase, v = b - VBase;
            if (l is >= 0 and < LCount && v is >= 0 and < VCount) return SBase + (l * VCount + v) * TCount;
            int s = a - SBase, t = b - TBase;
            if (s is >= 0 and < SCount && s % TCount == 0 && t is > 0 and < TCount) return a + t;
            return Compositions.TryGetValue(Pair(a, b), out var c) ? c : null;
        }
    }
}
