using Sortie.Data.Records;
using Sortie.Game.Net.Controllers;
using Sortie.Protocol.Records;

namespace Sortie.Game.Tests.Net;

/// <summary>A client run over the fake link, shell and seams, with a few rows most tests need.</summary>
public sealed class NetTestRun
{
    public NetTestRun()
    {
        Context = NetContext.Init(Link, Shell, Shell.Seams.Client);
        Shell.AddRow(21u, new SysSectorData { unikey = 21, id = 21, isOpen = true });
        Shell.AddRow(1001u, new SysRoleData { unikey = 1001, id = 1, property = 1, ability = [[0, 1, 5], [0, 1, 5], [0, 1, 5]] });
        Shell.AddRow(1002u, new SysRoleData { unikey = 1002, id = 1, property = 2, ability = [[0, 1, 5], [0, 1, 5], [0, 1, 5]] });
    }

    public FakeLink Link { get; } = new();
    public FakeShell Shell { get; } = new();
    public FakeSeams Seams => Shell.Seams;
    public NetContext Context { get; }

    /// <summary>One owned mecha (id 1, skin 1, line-up slot 1) and one to catch (id 2).</summary>
    public PFighter GiveRoster()
    {
        var owned = new PFighter
        {
            fighterID = 1, skin = 1, status = 4, fighter_index = 1, level = 1,
            skinList = [new PSkin { fighterID = 1, skin = 1, isOwn = true }, new PSkin { fighterID = 1, skin = 2 }],
            ability = [1, 1, 0],
        };
        var other = new PFighter { fighterID = 2, skin = 1, status = 3, skinList = [new PSkin { fighterID = 2, skin = 1 }] };
        Context.Player.fighters = [owned, other];
        return owned;
    }
}
