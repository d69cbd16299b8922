using System.Collections;

namespace TapTrio.Engine;

/// <summary>
/// A screen controller: created with its scene, started once before its first frame while shown,
/// then stepped once per frame while its object is shown.
/// </summary>
public abstract class Controller : Component
{
    internal bool Started;

    public string ControllerName => GetType().Name;

    /// <summary>Called once when the controller's scene has been built, before any start.</summary>
    public virtual void Awake() { }
    /// <summary>Called once, when the scene starts or the first time its object is shown after that.</summary>
    public virtual void Start() { }
    /// <summary>Called once per frame while the object is shown, with the duration of the last frame (game time).</summary>
    public virtual void FrameStep(float deltaTime) { }

    /// <summary>Starts a resumable routine owned by this controller; it ends with the scene or when the object is hidden.</summary>
    public Routine StartRoutine(IEnumerator routine) => Runtime.Routines.Start(this, routine);

    public void StopRoutines() => Runtime.Routines.StopAll(this);

    protected internal override void OnHidden() => Runtime.Routines.StopAll(this);
}
