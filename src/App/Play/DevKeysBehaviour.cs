using Zovanteer.Engine.Platform;
using Zovanteer.Engine.Scene;
using Zovanteer.Game;

namespace Zovanteer.App.Play;

/// <summary>Developer keys (with --dev): F5 wins the running level, F6 loses it, to reach the reward screen quickly; F12 shows the debug options.</summary>
internal sealed class DevKeysBehaviour : Behaviour
{
    private InputState? _input;

    protected override void OnCreated() => _input = World.Services.Get<InputState>();

    public DebugOptionsPanel? DebugPanel { get; init; }

    protected override void OnFrame()
    {
        if (_input!.WasKeyPressed(Key.F12)) DebugPanel?.Toggle();
        bool win = _input!.WasKeyPressed(Key.F5);
        bool lose = _input.WasKeyPressed(Key.F6);
        if (!win && !lose) return;
        if (InGameController.Instance?.CurrentLevel is not ZovLevelBehaviour { IsCompleted: false } level) return;
        if (win) level.LevelComplete(true, 1f);
        else level.LevelComplete(false, 0f);
    }
}
