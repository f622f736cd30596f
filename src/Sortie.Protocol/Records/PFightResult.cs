namespace Sortie.Protocol.Records;

public partial class PFightResult
{
    /// <summary>
    /// Counts skill uses. The wire field is one byte; a long fight stops at 255 instead of
    /// wrapping back to a small number.
    /// </summary>
    public void AddSkillUses(int uses = 1)
    {
        skill = (byte)Math.Clamp(skill + uses, 0, byte.MaxValue);
    }
}
