namespace RampCity.Engine;

/// <summary>
/// An engine subsystem (physics, tweens, animation, UI, audio ...) that takes part in the frame loop.
/// Each phase method is called at a fixed point of <see cref="EngineLoop.Tick"/>; modules run in ascending
/// <see cref="Order"/>.
/// </summary>
public abstract class EngineModule
{
    public virtual int Order => 0;

    /// <summary>Right after input has been read: pointer routing for the user interface.</summary>
    public virtual void AfterInput() { }

    /// <summary>Inside each physics step, after every component's physics hook (wheels, vehicle forces).</summary>
    public virtual void PhysicsPreStep(float h) { }

    /// <summary>Inside each physics step: the world step and its contact and trigger callbacks.</summary>
    public virtual void PhysicsStep(float h) { }

    /// <summary>After the frame's physics steps (also when it ran none), before the per-frame hooks: smoothing of drawn poses.</summary>
    public virtual void AfterPhysicsSteps() { }

    /// <summary>After per-frame hooks, routines and delayed calls (animators, then tweens).</summary>
    public virtual void AfterRoutines() { }

    /// <summary>After the late hooks (particles, audio state, cameras).</summary>
    public virtual void AfterLateFrame() { }

    /// <summary>At the very end of the frame, after destroys and scene loads.</summary>
    public virtual void EndOfFrame() { }

    /// <summary>A scene is about to be unloaded (its objects are still alive).</summary>
    public virtual void BeforeSceneUnload() { }

    /// <summary>The whole world is being reset (tests, a new host).</summary>
    public virtual void Shutdown() { }
}
