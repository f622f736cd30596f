namespace Sortie.Game.Combat;

/// <summary>4: forgets the actors already hit at the given times, one step a frame.</summary>
public sealed class AIClearListBulletCTL : AIBulletControl
{
    public float _passTime;
    public int _index;

    public override void SetInfo(BulletControlBase bullet, List<float> floats)
    {
        base.SetInfo(bullet, floats);
        _passTime = 0;
        _index = 0;
    }

    public override void Update()
    {
        if (_index >= paramsData.Count) return;
        _passTime += GetDeltaTime();
        if (_passTime >= paramsData[_index])
        {
            _index++;
            _owner.GetHitList().Clear();
        }
    }
}
