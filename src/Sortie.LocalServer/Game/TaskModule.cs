/*
 * Answers the module-6 requests: it pushes the task list, or pays the award of one finished task.
 * An award request names no task that is read here; the choice is made from the player's own list,
 * and the reply tells the client which task was taken.
 */
using Sortie.Protocol.Messages;
using Sortie.Protocol.Messages.Requests;
using Sortie.Protocol.Records;
using static Sortie.LocalServer.Game.GameConstants;

namespace Sortie.LocalServer.Game;

/// <summary>Module 6: the daily tasks and their awards.</summary>
internal sealed class TaskModule(GameContext context) : ModuleHandler(context)
{
    public override int Module => 6;

    public override bool Handle(PlayerSession session, GameSession game, IProtocolMessage request)
    {
        var state = game.State;
        switch (request)
        {
            case TaskTaskInfo_C2S_6_1:
                Pushes.Tasks(session, state);
                break;
            case TaskAwardDaily_C2S_6_2:
                OnTaskAward(session, game);
                break;
            default:
                return false;
        }
        return true;
    }

    private void OnTaskAward(PlayerSession session, GameSession game)
    {
        var state = game.State;
        // Find returns the first claimable task in list order, so two finished tasks take two
        // requests; with none, the answer is AlreadyDone and id 0.
        var task = state.Tasks.Find(t => t.status == TaskClaimable);
        ushort code = Code(TaskAwardDaily_S2C_6_2.Key, task == null ? ResultCodes.AlreadyDone : ResultCodes.Success);
        var goods = new List<PGoods>();
        var changed = Changed.None;
        if (code == ResultCodes.Success)
        {
            task!.status = TaskTaken;
            // Without a row the task is still marked taken and saved, but grants nothing.
            if (Content.Tasks.TryGetValue(task.task_id, out var row))
            {
                changed = Rewards.Grant(state, row.award, goods);
            }
            Save(state);
        }
        Reply(session, new TaskAwardDaily_S2C_6_2 { code = code, id = task?.task_id ?? 0 });
        Pushes.Updates(session, state, changed, goods);
    }
}
