/*
 * Steps through an array of sprites by elapsed time. The first OnEnable stores the sprite count
 * and the camera, and later ones rewind to the first sprite. Update works out the index, and Show
 * assigns the sprite when the index has changed.
 */
using Sortie.Framework;

namespace Sortie.Game.Foundation;

/// <summary>A flip-book of sprites on a sprite renderer, on game time.</summary>
public sealed class SubuvFx2 : Behaviour
{
    public float delayTime = 0.2f;
    public bool isLoop;
    public SpriteRenderer? targetObj;
    public Sprite[] targetSprites = [];
    public bool faceToCamera;

    private int _curIndex;
    private bool _isInit;
    private int _texNum;
    private float _timePre;
    private bool _update;
    private Camera? _camera;

    public int curIndex => _curIndex;

    protected override void OnEnable()
    {
        if (_isInit)
        {
            _curIndex = 0;
            _timePre = 0;
            _update = true;
            Show(0);
            return;
        }
        _isInit = true;
        _update = true;
        // Counted on the first enable only; a longer array assigned later still plays just this
        // many sprites.
        _texNum = targetSprites.Length;
        _camera = Camera.main;
    }

    protected override void Update()
    {
        // An empty array skips playback, which also keeps the modulo below from dividing by zero.
        if (_update && _texNum > 0)
        {
            _timePre += Time.deltaTime;
            int b = (int)(_timePre / delayTime);
            if (isLoop) b %= _texNum;
            else if (b >= _texNum)
            {
                _update = false;
                // Holds the last sprite even after a long frame: with 4 sprites, index 9 becomes
                // 3.
                b = _texNum - 1;
            }
            if (b != _curIndex)
            {
                _curIndex = b;
                Show(b);
            }
        }
        if (faceToCamera && _camera.Exists()) transform.LookAt(_camera!.transform.position);
    }

    private void Show(int index)
    {
        if (targetObj is not null && index >= 0 && index < targetSprites.Length) targetObj.sprite = targetSprites[index];
    }

    /// <summary>The flip-book quad on the target's mesh filter.</summary>
    public void DrawMesh() => FlipBookQuad.Apply(targetObj is not null ? targetObj.gameObject : gameObject);
}
