using Sortie.Framework;

namespace Sortie.Game.Net;

/// <summary>The announcements and which of them the player has read (a stored setting per title).</summary>
public sealed class AnnouncementModel
{
    private static readonly string[] Children = ["title", "date", "content"];

    public static AnnouncementModel Instance => Run.Current.Service<AnnouncementModel>();

    public bool isInit;
    public List<AnnounceVo> list = new();

    /// <summary>
    /// Parses an announcement text. A text that is not well-formed XML keeps <see cref="isInit"/>
    /// false, so the file is fetched again next time, and returns false.
    /// </summary>
    public bool Init(string content)
    {
        var notes = NetXml.ReadNotes(content, Children);
        if (notes == null)
        {
            DebugLog.Error("The announcement file is not well-formed XML");
            return false;
        }
        isInit = true;
        var parsed = new List<AnnounceVo>();
        foreach (var note in notes)
        {
            parsed.Add(new AnnounceVo
            {
                title = note["title"],
                date = note["date"],
                content = note["content"],
                hasRead = Settings.GetInt(note["title"], -1) == 1,
            });
        }
        list = parsed;
        return true;
    }

    public bool HasReadAll()
    {
        foreach (var announcement in list)
        {
            if (!announcement.hasRead)
            {
                return false;
            }
        }
        return true;
    }
}
