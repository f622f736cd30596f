/*
 * Answers a logged-in player's requests about lives, revives, the display name, money and the
 * bound account. Handle chooses by message type, answers the simple cases itself and leaves the
 * others to one method each. Those methods work out a result code, pass it through Code and let
 * the returned value decide whether the state is saved. The reply carrying that code goes out
 * before any push of changed values.
 */
using Sortie.Protocol.Messages;
using Sortie.Protocol.Messages.Requests;
using Sortie.Protocol.Records;
using static Sortie.LocalServer.Game.GameConstants;

namespace Sortie.LocalServer.Game;

/// <summary>Module 1 after the login: lives, revives, names, money and account binding.</summary>
internal sealed class PlayerModule(GameContext context) : ModuleHandler(context)
{
    private const uint ReviveGold = 100;

    public override int Module => 1;

    public override bool Handle(PlayerSession session, GameSession game, IProtocolMessage request)
    {
        var state = game.State;
        switch (request)
        {
            case LoginLiveInfo_C2S_1_7:
                // Lives are not counted in the player state; the answer is a constant 5 of 5.
                Reply(session, new LoginLiveInfo_S2C_1_7 { live = 5, maxLive = 5 });
                break;
            case LoginBuyLive_C2S_1_8:
                OnBuyLives(session, game);
                break;
            case LoginAlive_C2S_1_9 revive:
                OnRevive(session, game, revive);
                break;
            case LoginRegisterName_C2S_1_10 name:
                OnSetName(session, game, name);
                break;
            case LoginMoneyInfo_C2S_1_11:
                Pushes.Money(session, state);
                break;
            case LoginAdsAwards_C2S_1_31:
                // Only a result code is returned; nothing is granted or saved here.
                Reply(session, new LoginAdsAwards_S2C_1_31 { code = Code(LoginAdsAwards_S2C_1_31.Key, ResultCodes.Success) });
                break;
            case LoginBindHandle_C2S_1_52 bind:
                OnBind(session, game, bind);
                break;
            default:
                // On false, GameModules logs the request as having no server action and sends no
                // answer.
                return false;
        }
        return true;
    }

    private void OnBuyLives(PlayerSession session, GameSession game)
    {
        var state = game.State;
        // Pay runs before Code, as its outcome is the result to report: Success if it could take
        // the price, otherwise NoMoney.
        ushort code = Code(LoginBuyLive_S2C_1_8.Key, Pay(state, 4, 10, out var changed) ? ResultCodes.Success : ResultCodes.NoMoney);
        if (code == ResultCodes.Success)
        {
            Save(state);
        }
        Reply(session, new LoginBuyLive_S2C_1_8 { code = code });
        Pushes.Updates(session, state, code == ResultCodes.Success ? changed : Changed.None);
    }

    private void OnRevive(PlayerSession session, GameSession game, LoginAlive_C2S_1_9 request)
    {
        var state = game.State;
        var fighter = state.Fighters.Find(f => f.fighterID == request.fighterID);
        ushort code;
        var changed = Changed.None;
        // The checks run from the battle to the fighter, the revive limit and then the means of
        // payment, and the first failure sets the code. They only look at the balance; nothing is
        // taken until Code has returned Success.
        if (game.Battle == null || game.Battle.Ended)
        {
            code = ResultCodes.NoBattle;
        }
        else if (fighter == null || fighter.status != StatusOwned)
        {
            code = ResultCodes.UnknownFighter;
        }
        else if (game.Battle.Revives >= Rules.MaxRevivesPerBattle)
        {
            code = ResultCodes.Implausible;
        }
        else if (request.type == 0)
        {
            // Type 0 pays with one ReviveGoods item, of which a new player holds one; type 1 pays
            // with gold, so a balance of exactly 100 is enough and 99 gives NoMoney.
            code = GoodsCount(state, ReviveGoods) > 0 ? ResultCodes.Success : ResultCodes.NoMoney;
        }
        else if (request.type == 1)
        {
            code = state.Gold >= ReviveGold ? ResultCodes.Success : ResultCodes.NoMoney;
        }
        else
        {
            code = ResultCodes.BadRequest;
        }
        code = Code(LoginAlive_S2C_1_9.Key, code);
        if (code == ResultCodes.Success)
        {
            // The count belongs to the battle run, which a re-login ticket carries over, so
            // reconnecting does not reset the limit.
            game.Battle!.Revives++;
            if (request.type == 0)
            {
                // TakeGoods gets the session itself and changed stays None on this path; only the
                // gold payment sets it for the push below.
                Rewards.TakeGoods(session, state, ReviveGoods, 1);
            }
            else
            {
                Pay(state, 1, (int)ReviveGold, out changed);
            }
            Save(state);
        }
        Reply(session, new LoginAlive_S2C_1_9 { code = code, fighterID = request.fighterID });
        Pushes.Updates(session, state, changed);
    }

    private void OnSetName(PlayerSession session, GameSession game, LoginRegisterName_C2S_1_10 request)
    {
        string name = CheckText(request.name, MaxNameLength);
        // The checks use the text CheckText returns, not the raw request. The player's own id goes
        // along to NameTaken with the name.
        ushort code = name.Length == 0 || Content.HasFilteredWord(name) ? ResultCodes.BadRequest
            : Standings.NameTaken(name, game.State.Id) ? ResultCodes.NameTaken
            : ResultCodes.Success;
        code = Code(LoginRegisterName_S2C_1_10.Key, code);
        if (code == ResultCodes.Success)
        {
            // The name is held twice: the state is what gets saved, while the account object is
            // shared through the session and would otherwise show the old name until the next
            // login.
            game.State.Name = name;
            game.Account.Name = name;
            Save(game.State);
        }
        // A refusal sends back the name still in force, so the client can show the right one.
        Reply(session, new LoginRegisterName_S2C_1_10 { code = code, name = code == ResultCodes.Success ? name : game.State.Name });
    }

    private void OnBind(PlayerSession session, GameSession game, LoginBindHandle_C2S_1_52 request)
    {
        string account = CheckText(request.accname, 64);
        ushort code = Code(LoginBindHandle_S2C_1_52.Key, account.Length == 0 ? ResultCodes.BadRequest : ResultCodes.Success);
        if (code == ResultCodes.Success)
        {
            // A later bind overwrites the earlier account; an empty text is refused and leaves it
            // as it was.
            game.State.BoundAccount = account;
            Save(game.State);
        }
        Reply(session, new LoginBindHandle_S2C_1_52 { code = code });
    }
}
