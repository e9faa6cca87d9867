namespace Duskride.Runtime;

/// <summary>
/// The callbacks and tests the world passes around, made once as the game starts: a lambda's delegate is made at its
/// first use, which would be the first destroy or spawn in play.
/// </summary>
internal static class Calls
{
    public static readonly Action<Component> OnCreate = static x => x.OnCreate();
    public static readonly Action<Component> OnEnable = static x => x.OnEnable();
    public static readonly Action<Component> OnDisable = static x => x.OnDisable();
    public static readonly Action<Component> OnStart = static x => x.OnStart();
    public static readonly Action<Component> OnFrame = static x => x.OnFrame();
    public static readonly Action<Component> OnPhysicsStep = static x => x.OnPhysicsStep();
    public static readonly Action<Component> OnAfterFrame = static x => x.OnAfterFrame();
    public static readonly Action<Component> OnDestroy = static x => x.OnDestroy();
    public static readonly Predicate<Component> IsGone = static c => c.IsDestroyed;
    public static readonly Predicate<SceneObject> IsGoneObject = static o => !o.IsAlive;
}
