/*
 * Keeps the player's daily task list, which lives in Context.Player, in step with the server. One
 * reply replaces the whole list, the other marks a single task as rewarded and opens the awards
 * screen. Both sort the list before UPDATE_TASK, so listeners read it in order.
 */
using Sortie.Data.Records;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;
using Sortie.Game.Net.Seams;

namespace Sortie.Game.Net.Controllers;

/// <summary>Module 6: the daily tasks.</summary>
public sealed class TaskController : NetEventSource
{
    public const string UPDATE_TASK = "UPDATE_TASK";

    // Typed replies: each is raised after its handler has updated the record, for every
    // reply that reads well, refused ones included (the code is the subscriber's to look at).
    public event Action<TaskTaskInfo_S2C_6_1>? TaskInfoReceived;
    public event Action<TaskAwardDaily_S2C_6_2>? AwardDailyReceived;

    public TaskController(NetContext context) : base(context)
    {
        On(CMD.CMD_6_1, m => new TaskTaskInfo_S2C_6_1(m), r =>
        {
            Context.Player.taskList = r.list;
            Context.Player.nextTask = r.nextTime;
            Context.Player.taskList.Sort(SortTask);
            dispatchEvent(UPDATE_TASK);
        }, r => TaskInfoReceived?.Invoke(r));
        On(CMD.CMD_6_2, m => new TaskAwardDaily_S2C_6_2(m), r =>
        {
            if (r.code != 0)
            {
                Context.Ecode.ShowEcodeMsg(r.code);
                return;
            }
            var task = GetDailyTask(r.id);
            if (task == null)
            {
                Ignored($"reward of task {r.id}, which the task list does not hold");
                return;
            }
            // The new status changes the sort key, so the list has to be sorted again.
            task.status = 3;
            Context.Player.taskList.Sort(SortTask);
            dispatchEvent(UPDATE_TASK);
            // Looked up last: a missing table row costs only the awards screen, not the list
            // update.
            var row = Context.Shell.GetRow<SysTaskData>(r.id);
            if (row != null)
            {
                Context.Seams.Inventory.Open(new InventoryScreen.Awards(row.award));
            }
        }, r => AwardDailyReceived?.Invoke(r));
    }

    public static TaskController Instance => NetContext.Current.Task;

    /// <summary>
    /// Null when no task in the list has this id.
    /// </summary>
    public PTask? GetDailyTask(uint id) => Context.Player.taskList.Find(t => t.task_id == id);

    /// <summary>
    /// Lower status first, then lower id: status 1 with id 9 comes before status 3 with id 2.
    /// </summary>
    public static int SortTask(PTask x, PTask y) => x.status != y.status ? x.status.CompareTo(y.status) : x.task_id.CompareTo(y.task_id);
}
