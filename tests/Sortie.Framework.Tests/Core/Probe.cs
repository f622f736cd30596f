/*
 * Lets a test compare the order of lifecycle hooks across objects, since the overrides all write
 * to the one Trail.Of. None calls its base method, and a subclass overriding a hook must call base
 * to keep that entry.
 */
using Sortie.Framework;

namespace Sortie.Framework.Tests.Core;

/// <summary>A behaviour that writes each hook into the run's <see cref="Trail"/> as "object.Hook".</summary>
public class Probe : Behaviour
{
    protected internal override void Awake() => Trail.Of.Hit(this, "Awake");
    protected internal override void OnEnable() => Trail.Of.Hit(this, "OnEnable");
    protected internal override void Start() => Trail.Of.Hit(this, "Start");
    protected internal override void Update() => Trail.Of.Hit(this, "Update");
    protected internal override void LateUpdate() => Trail.Of.Hit(this, "LateUpdate");
    protected internal override void OnDisable() => Trail.Of.Hit(this, "OnDisable");
    protected internal override void OnDestroy() => Trail.Of.Hit(this, "OnDestroy");
}
