using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Rendering;
using Zovanteer.Engine.Scene;
using Zovanteer.Sdk;

namespace Zovanteer.Game;

/// <summary>The component on the root of every level instance.</summary>
public class LevelBehaviour : Behaviour
{
    static LevelBehaviour() => EngineStatics.RegisterReset(static () =>
    {
        Started = null;
        Completed = null;
    });

    public static event Action? Started;
    public static event Action<bool>? Completed;

    /// <summary>The level's sky; set by the level file.</summary>
    public SkyMaterial? Skybox { get; set; }

    public virtual void Initialize(Action? onInitialized)
    {
        Started?.Invoke();
        if (Skybox is not null) RenderScene.Of(World).Sky = Skybox;
        onInitialized?.Invoke();
    }

    public virtual void Dispose()
    {
    }

    /// <summary>Ends the level: confetti on success, then <see cref="Completed"/> after the delay in real time.</summary>
    public virtual void Complete(bool isSuccess, float delayTime)
    {
        if (isSuccess) ConfettiBehaviour.Launch();
        CoroutineController.DoAfterGivenTime(delayTime, () => Completed?.Invoke(isSuccess));
    }
}
