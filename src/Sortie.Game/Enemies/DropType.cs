/*
 * Names the integer kinds of drop. As constants they are copied into the assemblies that use them,
 * so a changed number needs those rebuilt.
 */
namespace Sortie.Game.Enemies;

public static class DropType
{
    public const int HP = 0;
    public const int MAINPAO = 1;
    public const int WING = 2;
    public const int MISSILE = 3;
    public const int SKILL_LV = 4;
    public const int Assit_CD = 5;
    public const int Assit_Damage = 6;
    public const int SKILL_ICON = 7;
    public const int POWER = 8;
    public const int WEAPON = 9;
    public const int TALENT = 10;
    public const int MECHA = 11;
    public const int GOLD = 12;
}
