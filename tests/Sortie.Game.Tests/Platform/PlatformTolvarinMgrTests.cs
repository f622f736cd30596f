/*
 * Checks how the local account list is stored, loaded and searched. Each test runs on a headless
 * host over its own temporary folder, takes the list from the static Instance and calls Init on it
 * before use. Restart puts a new host over the same folder, so what the list holds afterwards has
 * come from storage. Row turns an account into one string, which lets an assertion compare the
 * fields and the order of accounts together.
 */
using Sortie.Framework;
using Sortie.Framework.Hosting;
using Sortie.Game.Foundation;
using Sortie.Game.Platform;

namespace Sortie.Game.Tests.Platform;

/// <summary>The local account list over a temporary data folder.</summary>
public sealed class PlatformTolvarinMgrTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the Guid gives every test a
    /// folder of its own and no accounts carry over.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "sortie-accounts-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Not readonly, because Restart swaps in a second host; Dispose then ends whichever is
    /// current.
    /// </summary>
    private HeadlessHost _host;

    public PlatformTolvarinMgrTests() => _host = new HeadlessHost(new HeadlessOptions { DataPath = _data });

    public void Dispose()
    {
        // The host goes before the folder it works in. Directory.Delete throws on a missing
        // folder, hence the check for a run that created none.
        _host.Dispose();
        if (Directory.Exists(_data)) Directory.Delete(_data, true);
    }

    /// <summary>
    /// The old host is disposed before the new one opens the same folder. Callers go on with the
    /// returned manager, which has been through Init again.
    /// </summary>
    private PlatformTolvarinMgr Restart()
    {
        _host.Dispose();
        _host = new HeadlessHost(new HeadlessOptions { DataPath = _data });
        var mgr = PlatformTolvarinMgr.Instance;
        mgr.Init();
        return mgr;
    }

    /// <summary>
    /// A null field prints like an empty one, so the two look the same here. A guest g1 with token
    /// tok gives "g1|||tok||".
    /// </summary>
    private static string Row(TolvarinUser u) => $"{u.userID}|{u.userAccount}|{u.userPassWord}|{u.token}|{u.phone}|{u.identityName}";

    [Fact]
    public void A_first_run_has_no_accounts_and_no_current_one()
    {
        var mgr = PlatformTolvarinMgr.Instance;
        mgr.Init();
        Assert.Empty(mgr.GetList());
        Assert.Null(mgr.GetCurrentUser());
        // Init alone writes nothing; a file appears once there is something to save.
        Assert.False(File.Exists(PlatformTolvarinMgr.filename));
    }

    /// <summary>
    /// Each row holds the reason, the change, the expected list in order and the id that should be
    /// current afterwards.
    /// </summary>
    public static TheoryData<string, Action<PlatformTolvarinMgr>, string[], string> Changes => new()
    {
        { "a guest is added with its token", m => m.AddUser("g1", "tok"), ["g1|||tok||"], "g1" },
        { "adding a listed id keeps its fields", m => { m.UpdateUser("g1", "ann", "t1", "pw", "138", "Li"); m.AddUser("g1", "t2"); }, ["g1|ann|pw|t1|138|Li"], "g1" },
        { "an empty password keeps the stored one", m => { m.UpdateUser("u1", "ann", "t1", "pw", "", ""); m.UpdateUser("u1", "ann2", "t2", "", "139", "Wu"); }, ["u1|ann2|pw|t2|139|Wu"], "u1" },
        { "an unlisted id is appended", m => { m.AddUser("g1", "t"); m.UpdateUser("u2", "bob", "t2", "pw2", "", ""); }, ["g1|||t||", "u2|bob|pw2|t2||"], "u2" },
        { "the last change is current", m => { m.AddUser("g1", "t"); m.AddUser("g2", "t"); m.UpdateUser("g1", "", "t3", "", "", ""); }, ["g1|||t3||", "g2|||t||"], "g1" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Adds_and_updates(string why, Action<PlatformTolvarinMgr> change, string[] rows, string current)
    {
        var mgr = PlatformTolvarinMgr.Instance;
        mgr.Init();
        change(mgr);
        // SequenceEqual inside Assert.True lets the failure message name the case and print the
        // rows found.
        Assert.True(rows.SequenceEqual(mgr.GetList().Select(Row)), why + ": " + string.Join(", ", mgr.GetList().Select(Row)));
        Assert.Equal(current, mgr.GetCurrentUser()?.userID);
        Assert.Equal(current, Keychain.GetString("currentID"));
    }

    [Fact]
    public void The_list_and_the_current_account_survive_a_restart_with_every_token_blank()
    {
        var mgr = PlatformTolvarinMgr.Instance;
        mgr.Init();
        mgr.AddUser("g1", "secret-token");
        mgr.UpdateUser("u2", "bob", "tok2", "pw2", "138", "Li");
        // The update left u2 current, so finding g1 after the restart proves that the choice
        // itself was stored.
        mgr.SetCurrent("g1");

        var again = Restart();

        Assert.Equal(["g1|||||", "u2|bob|pw2||138|Li"], again.GetList().Select(Row));
        Assert.Equal("g1", again.GetCurrentUser()?.userID);
    }

    [Fact]
    public void The_file_is_a_json_array_in_field_order_with_empty_tokens()
    {
        var mgr = PlatformTolvarinMgr.Instance;
        mgr.Init();
        mgr.UpdateUser("u1", "ann", "tok", "pw", "138", "Li");

        string text = IOHelper.RijndaelDecrypt(File.ReadAllText(PlatformTolvarinMgr.filename), IOHelper.KeyText);

        Assert.Equal("[{\"userID\":\"u1\",\"userAccount\":\"ann\",\"userPassWord\":\"pw\",\"token\":\"\",\"phone\":\"138\",\"identityName\":\"Li\"}]", text);
        Assert.Equal("tok", mgr.GetUser("u1")!.token); // kept in memory for this run
        // The closing quote matters: a bare tok would also match the key name "token".
        Assert.DoesNotContain("tok\"", text);
    }

    [Fact]
    public void A_file_with_tokens_loads_them_blank()
    {
        IOHelper.CreateDirectory(PlatformTolvarinMgr.dirpath);
        // Written past the manager, whose own files hold empty tokens, to get a file with a token
        // in it.
        IOHelper.SetData(PlatformTolvarinMgr.filename, new List<TolvarinUser> { new() { userID = "u1", userAccount = "ann", token = "old" } });
        var mgr = PlatformTolvarinMgr.Instance;
        mgr.Init();
        Assert.Equal("", Assert.Single(mgr.GetList()).token);
    }

    [Fact]
    public void A_damaged_file_is_kept_aside_and_the_list_starts_empty()
    {
        IOHelper.CreateDirectory(PlatformTolvarinMgr.dirpath);
        File.WriteAllText(PlatformTolvarinMgr.filename, "not base64 at all");
        var mgr = PlatformTolvarinMgr.Instance;
        mgr.Init();

        Assert.Empty(mgr.GetList());
        Assert.False(File.Exists(PlatformTolvarinMgr.filename));
        string aside = Assert.Single(Directory.GetFiles(PlatformTolvarinMgr.dirpath, "userlist.sav.unreadable-*"));
        Assert.Equal("not base64 at all", File.ReadAllText(aside));
    }

    [Fact]
    public void Lookups_compare_exactly_and_take_the_first_match()
    {
        var mgr = PlatformTolvarinMgr.Instance;
        mgr.Init();
        mgr.UpdateUser("u1", "Ann", "", "a", "", "");
        mgr.UpdateUser("u2", "Ann", "", "b", "", "");
        mgr.UpdateUser("u3", "ann", "", "c", "", "");

        Assert.Equal("u1", mgr.GetUserByName("Ann")?.userID);
        Assert.Equal("u3", mgr.GetUserByName("ann")?.userID);
        Assert.Null(mgr.GetUser("U1"));
        // An unlisted id is still stored in the keychain, but it finds no account.
        mgr.SetCurrent("nobody");
        Assert.Null(mgr.GetCurrentUser());
        Assert.Equal("nobody", Keychain.GetString("currentID"));
    }
}
