using Sortie.Framework;
using Sortie.Game.Foundation;

namespace Sortie.Game.Platform;

/// <summary>
/// The publisher accounts that logged in on this device, in the order they were added, kept in
/// the encrypted file "Save/userlist.sav" of the data folder (under the foundation's file key
/// setting), and the current account's id in the keychain ("currentID"). Records are never
/// removed; tokens are never written to the file and are blank after every load, so nobody
/// counts as logged in after a start until the account service answers.
/// </summary>
public sealed class PlatformTolvarinMgr : Singleton<PlatformTolvarinMgr>
{
    public const string CurrentIdKey = "currentID";

    private List<TolvarinUser> _list = new();
    private TolvarinUser? _currentUser;
    private string _currentID = "";

    public static string dirpath => Path.Combine(Application.persistentDataPath, "Save");

    public static string filename => Path.Combine(dirpath, "userlist.sav");

    public string currentID => _currentID;

    public void Init()
    {
        var loaded = IOHelper.GetData<List<TolvarinUser>>(filename);
        _list = new List<TolvarinUser>(loaded.Count);
        foreach (var user in loaded)
        {
            if (user is null || string.IsNullOrEmpty(user.userID))
            {
                DebugLog.Warning("PlatformTolvarinMgr: skipped an account record without an id in " + filename);
                continue;
            }
            user.userAccount ??= "";
            user.userPassWord ??= "";
            user.phone ??= "";
            user.identityName ??= "";
            user.token = "";
            _list.Add(user);
        }
        _currentUser = null;
        _currentID = Keychain.GetString(CurrentIdKey);
        if (_currentID.Length > 0) SetCurrent(_currentID);
    }

    public TolvarinUser? GetCurrentUser() => _currentUser;

    public List<TolvarinUser> GetList() => _list;

    public TolvarinUser? GetUser(string userId)
    {
        foreach (var user in _list)
        {
            if (string.Equals(user.userID, userId, StringComparison.Ordinal)) return user;
        }
        return null;
    }

    public TolvarinUser? GetUserByName(string userAccount)
    {
        foreach (var user in _list)
        {
            if (string.Equals(user.userAccount, userAccount, StringComparison.Ordinal)) return user;
        }
        return null;
    }

    public void SetCurrent(string userID)
    {
        _currentID = userID;
        _currentUser = GetUser(userID);
        Keychain.SetString(CurrentIdKey, userID);
    }

    /// <summary>Remembers a newly registered guest; a listed record keeps all its fields.</summary>
    public void AddUser(string userID, string token)
    {
        if (GetUser(userID) is null) _list.Add(new TolvarinUser { userID = userID, token = token });
        SaveUserList();
        SetCurrent(userID);
    }

    /// <summary>Writes a reply's fields into the record of <paramref name="userID"/>, adding it when missing; an empty password keeps the stored one.</summary>
    public void UpdateUser(string userID, string userAccount, string token, string passWord, string phone, string id)
    {
        var user = GetUser(userID);
        if (user is null)
        {
            user = new TolvarinUser { userID = userID };
            _list.Add(user);
        }
        user.token = token;
        user.userAccount = userAccount;
        user.phone = phone;
        user.identityName = id;
        if (!string.IsNullOrEmpty(passWord)) user.userPassWord = passWord;
        SaveUserList();
        SetCurrent(userID);
    }

    /// <summary>Writes the whole list, each token empty.</summary>
    public void SaveUserList()
    {
        IOHelper.CreateDirectory(dirpath);
        var stored = new List<TolvarinUser>(_list.Count);
        foreach (var user in _list)
        {
            stored.Add(new TolvarinUser
            {
                userID = user.userID,
                userAccount = user.userAccount,
                userPassWord = user.userPassWord,
                token = "",
                phone = user.phone,
                identityName = user.identityName,
            });
        }
        try
        {
            IOHelper.SetData(filename, stored);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException)
        {
            DebugLog.Error($"PlatformTolvarinMgr: the account list could not be written to {filename}: {e.Message}");
        }
    }
}
