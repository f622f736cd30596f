/*
 * Answers three modifier requests: one only reports the current set, the other two roll a new one
 * through the shared OnAffix. The set lives in state.Affix as a list whose first entry is the
 * difficulty and whose others are affix ids, two at most. Creating needs an empty set and
 * refreshing a filled one. A roll is decided and paid for first, then saved, then answered and
 * pushed.
 */
using Sortie.Protocol.Messages;
using Sortie.Protocol.Messages.Requests;
using Sortie.Protocol.Records;
using static Sortie.LocalServer.Game.GameConstants;

namespace Sortie.LocalServer.Game;

/// <summary>Module 14: the battle modifiers of the current challenge.</summary>
internal sealed class AffixModule(GameContext context) : ModuleHandler(context)
{
    public override int Module => 14;

    public override bool Handle(PlayerSession session, GameSession game, IProtocolMessage request)
    {
        var state = game.State;
        switch (request)
        {
            case AffixInfo_C2S_14_1:
                Pushes.Affix(session, state);
                break;
            case AffixCreateAffix_C2S_14_2:
                OnAffix(session, game, create: true);
                break;
            case AffixRefreshAffix_C2S_14_3:
                OnAffix(session, game, create: false);
                break;
            default:
                return false;
        }
        return true;
    }

    private void OnAffix(PlayerSession session, GameSession game, bool create)
    {
        var state = game.State;
        int key = create ? AffixCreateAffix_S2C_14_2.Key : AffixRefreshAffix_S2C_14_3.Key;
        bool free = create ? state.AffixCreateNum > 0 : state.AffixRefreshNum > 0;
        // A refresh keeps the difficulty stored with the set; the 0 stands for an empty set, which
        // the chain below turns into BadRequest.
        uint diff = create ? CurrentChallenge(state) : state.Affix.Count > 0 ? state.Affix[0] : 0;
        var pool = Content.Affixes.Values.Where(a => a.isOpen && a.diff.Contains(diff)).OrderBy(a => a.unikey).ToList();
        var changed = Changed.None;
        // Pay stands last because testing it also takes the price: a request refused for another
        // reason, or covered by a free use, costs nothing.
        ushort code = create && state.Affix.Count > 0 ? ResultCodes.AlreadyDone
            : !create && state.Affix.Count == 0 ? ResultCodes.BadRequest
            : pool.Count == 0 ? ResultCodes.UnknownItem
            : !free && !Pay(state, 1, (int)Math.Min(int.MaxValue, create ? Rules.AffixCreatePrice : Rules.AffixRefreshPrice), out changed) ? ResultCodes.NoMoney
            : ResultCodes.Success;
        code = Code(key, code);
        if (code == ResultCodes.Success)
        {
            if (free && create)
            {
                state.AffixCreateNum--;
            }
            else if (free)
            {
                state.AffixRefreshNum--;
            }
            // With a pool of one the list ends as the difficulty plus one id, since 2 - 1 < 1
            // fails; without that test the loop would look for a second id for ever. Skip(1) keeps
            // the difficulty from being taken for an affix id of the same number.
            var chosen = new List<uint> { diff };
            while (chosen.Count < 3 && chosen.Count - 1 < pool.Count)
            {
                uint id = pool[Random.Next(pool.Count)].unikey;
                if (!chosen.Skip(1).Contains(id))
                {
                    chosen.Add(id);
                }
            }
            state.Affix = chosen;
            Save(state);
        }
        if (create)
        {
            Reply(session, new AffixCreateAffix_S2C_14_2 { code = code });
        }
        else
        {
            Reply(session, new AffixRefreshAffix_S2C_14_3 { code = code });
        }
        if (code == ResultCodes.Success)
        {
            Pushes.Affix(session, state);
        }
        Pushes.Updates(session, state, changed);
    }
}
