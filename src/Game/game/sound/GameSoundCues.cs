using Zovanteer.Engine.Hosting;

namespace Zovanteer.Game;

/// <summary>Where game code asks for a sound; the scene's <see cref="SoundEffects"/> plays it.</summary>
public static class GameSoundCues
{
    static GameSoundCues() => EngineStatics.RegisterReset(static () => Cue = null);

    public static event Action<SoundCue>? Cue;

    public static void Raise(SoundCue cue) => Cue?.Invoke(cue);
}
