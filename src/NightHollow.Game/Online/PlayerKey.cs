using System.Security.Cryptography;
using NightHollow.Engine.Storage;

namespace NightHollow.Game.Online;

/// <summary>
/// The key pair this computer signs its games with: made on first use, kept in one file that only
/// the user may read (0600 on Unix), written whole through the safe writer. The private half
/// never leaves the file: logs and screens show only <see cref="ScoresProtocol.KeyId"/>.
/// A file that does not read is kept aside as ".corrupt" and a new key is made.
/// </summary>
public static class PlayerKey
{
    public const string FileName = "player-key";

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>The key in <paramref name="folder"/>, made there if there is none; <paramref name="note"/> hears what was done (never the key).</summary>
    public static ECDsa LoadOrCreate(string folder, Action<string>? note = null)
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, FileName);
        if (SafeFile.KindOf(path) == SafeFile.EntryKind.Regular)
        {
            try
            {
                var key = ECDsa.Create();
                key.ImportPkcs8PrivateKey(Convert.FromBase64String(File.ReadAllText(path).Trim()), out _);
                if (key.KeySize == 256)
                {
                    Tighten(path);
                    return key;
                }
                key.Dispose();
            }
            catch (Exception ex) when (ex is FormatException or CryptographicException)
            {
            }
            string aside = path + ".corrupt";
            File.Move(path, aside, overwrite: true);
            note?.Invoke($"The key file '{path}' did not read; it was kept as '{aside}' and a new key was made.");
        }
        var made = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        byte[] secret = made.ExportPkcs8PrivateKey();
        try
        {
            SafeFile.Write(path, s =>
            {
                using var w = new StreamWriter(s, leaveOpen: true);
                w.Write(Convert.ToBase64String(secret));
            }, open: OpenOwnerOnly);
        }
        finally
        {
            CryptographicOperations.ZeroMemory(secret);
        }
        note?.Invoke($"A key for online scores was made on this computer ({ScoresProtocol.KeyId(made.ExportSubjectPublicKeyInfo())}).");
        return made;
    }

    private static FileStream OpenOwnerOnly(string path)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = OwnerOnly;
        }
        return new FileStream(path, options);
    }

    // A copy put there by hand may be readable by others: only the user keeps it.
    private static void Tighten(string path)
    {
        if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & ~OwnerOnly) != 0)
        {
            File.SetUnixFileMode(path, OwnerOnly);
        }
    }
}
