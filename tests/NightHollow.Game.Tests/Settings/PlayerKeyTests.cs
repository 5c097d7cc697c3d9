/*
 * Loads the signing key three times from one temporary folder: first with no file, then with its
 * permissions loosened, then with its text ruined. Each step works on the file the last one left,
 * so their order matters. Keys are compared by their public half.
 */
using System.Security.Cryptography;
using NightHollow.Game.Online;

namespace NightHollow.Game.Tests.Settings;

/// <summary>The key this computer signs its games with.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class PlayerKeyTests
{
    [Fact]
    public void MadeOnce_KeptForTheUserAlone_ReadAgainTheSame_AndADamagedFileIsKeptAside()
    {
        string dir = Path.Combine(Path.GetTempPath(), "nh-key-" + Guid.NewGuid().ToString("N"));
        try
        {
            var notes = new List<string>();
            byte[] first;
            using (var key = PlayerKey.LoadOrCreate(dir, notes.Add))
            {
                first = key.ExportSubjectPublicKeyInfo();
            }
            string path = Path.Combine(dir, PlayerKey.FileName);
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
            // The notes must not carry the stored key text.
            Assert.DoesNotContain(notes, n => n.Contains(File.ReadAllText(path).Trim(), StringComparison.Ordinal));

            // Lets other users read the file, so the next load has to narrow the mode again while
            // keeping the key.
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.OtherRead);
            using (var again = PlayerKey.LoadOrCreate(dir))
            {
                Assert.Equal(first, again.ExportSubjectPublicKeyInfo());
            }
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));

            File.WriteAllText(path, "not a key");
            using var fresh = PlayerKey.LoadOrCreate(dir, notes.Add);
            Assert.NotEqual(first, fresh.ExportSubjectPublicKeyInfo());
            Assert.Equal("not a key", File.ReadAllText(path + ".corrupt"));
            Assert.Contains(notes, n => n.Contains("did not read", StringComparison.Ordinal));
            // The replacement must be a working key: its signature over the name and bytes has to
            // verify.
            Assert.True(ScoresProtocol.Verify(fresh.ExportSubjectPublicKeyInfo(), "ada", [1, 2, 3], ScoresProtocol.Sign(fresh, "ada", [1, 2, 3])));
        }
        finally
        {
            // Runs after a failed assertion too; the key declared last in the try block is
            // disposed before this.
            Directory.Delete(dir, recursive: true);
        }
    }
}
