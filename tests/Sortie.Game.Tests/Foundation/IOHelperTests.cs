/*
 * Checks how IOHelper stores records: JSON, encrypted and written as Base64 text, then read back
 * as a typed object. The tests that touch a file open a GameFixture, build a path under its
 * persistent data folder, write with SetData or raw text, and read with GetData. Failed reads come
 * back as an empty list, so the tests tell the causes apart by the fixture's reports, its log and
 * what is left on disk. A change to the key, cipher mode or padding would make files that are
 * already saved unreadable.
 */
using Sortie.Framework;
using Sortie.Game.Foundation;

namespace Sortie.Game.Tests.Foundation;

public class IOHelperTests
{
    public sealed class Account
    {
        /// <summary>
        /// Two public fields sit beside a property so the round trip covers both kinds of member; a
        /// serializer that skipped fields would return an empty name and level 0.
        /// </summary>
        public string name = "";
        public int level;
        public List<string> tags { get; set; } = new();
    }

    private static string FileIn(GameFixture f, string name) => Path.Combine(Application.persistentDataPath, name);

    [Fact]
    public void A_record_written_is_read_back_equal()
    {
        using var f = new GameFixture(startTimers: false);
        string path = FileIn(f, "userlist.sav");
        var list = new List<Account> { new() { name = "pilot", level = 3, tags = ["a", "b"] } };
        IOHelper.SetData(path, list);
        var back = IOHelper.GetData<List<Account>>(path);
        var one = Assert.Single(back);
        Assert.Equal(("pilot", 3), (one.name, one.level));
        Assert.Equal(["a", "b"], one.tags);
        string text = File.ReadAllText(path);
        Assert.DoesNotContain("pilot", text);
        Assert.DoesNotContain("\n", text);
        // A save must leave no .tmp file behind in the data folder.
        Assert.Empty(Directory.GetFiles(Application.persistentDataPath, "*.tmp"));
    }

    [Fact]
    public void The_stored_format_is_aes_ecb_with_the_default_key()
    {
        // An empty list is two bytes of JSON: one block, 24 Base64 characters.
        string cipher = IOHelper.RijndaelEncrypt("[]", IOHelper.DefaultKey);
        Assert.Equal(24, cipher.Length);
        // Decrypts with the platform's own AES rather than IOHelper, so a matching change to both
        // halves of IOHelper would still fail here.
        using var aes = System.Security.Cryptography.Aes.Create();
        aes.Key = System.Text.Encoding.UTF8.GetBytes("Kq7Rm2Vz9Tp4Wn6Ys3Hb8Lc5Fg1Jd0Ae");
        byte[] plain = aes.DecryptEcb(Convert.FromBase64String(cipher), System.Security.Cryptography.PaddingMode.PKCS7);
        Assert.Equal("[]", System.Text.Encoding.UTF8.GetString(plain));
    }

    [Fact]
    public void A_missing_file_reads_empty_and_reports_nothing()
    {
        using var f = new GameFixture(startTimers: false);
        Assert.Empty(IOHelper.GetData<List<Account>>(FileIn(f, "none.sav")));
        Assert.Empty(f.Reports);
    }

    /// <summary>
    /// One sample per stage that can fail: the Base64 decoding, a 16-byte block that encryption did
    /// not produce, a good decryption whose text is not JSON, and good JSON encrypted under a
    /// different key.
    /// </summary>
    public static TheoryData<string> DamagedFiles => new()
    {
        "not base64 at all!",
        Convert.ToBase64String(new byte[16]),
        IOHelper.RijndaelEncrypt("{ not json", IOHelper.DefaultKey),
        IOHelper.RijndaelEncrypt("[]", "0123456789abcdef0123456789abcdef"),
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_reads_empty_is_reported_once_and_moved_aside(string content)
    {
        using var f = new GameFixture(startTimers: false);
        string path = FileIn(f, "userlist.sav");
        File.WriteAllText(path, content);
        Assert.Empty(IOHelper.GetData<List<Account>>(path));
        // Exactly one report, unlike a missing file, which gives none.
        Assert.Single(f.Reports);
        Assert.False(File.Exists(path));
        string aside = Assert.Single(Directory.GetFiles(Application.persistentDataPath, "userlist.sav.unreadable-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        // The next save does not overwrite what could not be read.
        IOHelper.SetData(path, new List<Account>());
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Fact]
    public void The_key_is_a_setting_and_another_key_does_not_read_old_files()
    {
        using var f = new GameFixture(startTimers: false);
        string path = FileIn(f, "a.sav");
        IOHelper.SetData(path, new List<Account> { new() { name = "x" } });
        Settings.SetString(IOHelper.KeySetting, "ZZZZZZZZZZZZZZZZZZZZZZZZZZZZZZZZ");
        // The new key is of a usable length, so the read gets as far as decrypting and is handled
        // like a damaged file, with one report.
        Assert.Empty(IOHelper.GetData<List<Account>>(path));
        Assert.Single(f.Reports);
    }

    [Fact]
    public void A_key_setting_of_the_wrong_length_is_logged_and_the_file_kept()
    {
        using var f = new GameFixture(startTimers: false);
        string path = FileIn(f, "a.sav");
        IOHelper.SetData(path, new List<Account> { new() { name = "x" } });
        Settings.SetString(IOHelper.KeySetting, "short");
        // A bad key says nothing about the file, so it is not moved aside. The write below throws
        // before it touches the file, which is why the old record can be read again once the
        // setting is deleted.
        Assert.Empty(IOHelper.GetData<List<Account>>(path));
        Assert.True(File.Exists(path));
        Assert.True(f.host.log.Contains(IOHelper.KeySetting, LogLevel.Error));
        Assert.Throws<System.Security.Cryptography.CryptographicException>(() => IOHelper.SetData(path, new List<Account>()));
        Settings.DeleteKey(IOHelper.KeySetting);
        Assert.Equal("x", Assert.Single(IOHelper.GetData<List<Account>>(path)).name);
    }

    [Fact]
    public void Files_are_readable_by_their_owner_only()
    {
        // Unix file modes do not exist on Windows, where GetUnixFileMode throws.
        if (OperatingSystem.IsWindows()) return;
        using var f = new GameFixture(startTimers: false);
        string path = FileIn(f, "a.sav");
        IOHelper.SetData(path, new List<Account>());
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }
}
