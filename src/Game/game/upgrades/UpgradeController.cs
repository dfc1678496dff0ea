using System.Numerics;
using Zovanteer.Engine.Platform;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.Tweening;
using Zovanteer.Plugins.VodStats;
using Zovanteer.Sdk;

namespace Zovanteer.Game;

/// <summary>
/// Shows the upgrade buttons while a level waits for its first tap (when the player has more than 100 coins)
/// and tucks them away when the game starts.
/// </summary>
public sealed class UpgradeController : Behaviour
{
    /// <summary>The buttons show when the player has more coins than this.</summary>
    public const int ShowAboveCoins = 100;

    /// <summary>The developer shortcut's gift (space key, with the debug switch on).</summary>
    public const int DeveloperCoinGift = 50_000;

    public const float ShowDuration = 0.8f;
    public const float HideDuration = 0.15f;

    private readonly Action _onGameStarted;
    private InputState? _input;

    public UpgradeController() => _onGameStarted = OnGameStarted;

    public List<UpgradeButtonElement> UpgradeButtonElements { get; } = new();

    public Transform? UpgradeButtonsParent { get; set; }

    protected override void OnCreated() => _input = World.Services.TryGet<InputState>(out var input) ? input : null;

    protected override void OnEnabled()
    {
        if (UpgradeButtonsParent is not null && PlayerStats.IsInitialized && PlayerData.Instance.CurrencyAmount > ShowAboveCoins)
        {
            UpgradeButtonsParent.KillTweens();
            UpgradeButtonsParent.TweenScale(Vector3.One, ShowDuration).WithEase(Ease.OutBack);
        }
        PlayerMovementController.GameStarted -= _onGameStarted;
        PlayerMovementController.GameStarted += _onGameStarted;
    }

    protected override void OnDisabled() => PlayerMovementController.GameStarted -= _onGameStarted;

    protected override void OnDestroyed() => PlayerMovementController.GameStarted -= _onGameStarted;

    protected override void OnFrame()
    {
        // A tester's shortcut; players never have the debug switch, so it is no cheat in their hands.
        if (!KesLog.IsDebugModeOn || _input is null || !_input.WasKeyPressed(Key.Space) || !PlayerStats.IsInitialized) return;
        var data = PlayerData.Instance;
        data.CurrencyAmount = (int)Math.Min(int.MaxValue, (long)data.CurrencyAmount + DeveloperCoinGift);
    }

    private void OnGameStarted()
    {
        if (UpgradeButtonsParent is null) return;
        UpgradeButtonsParent.KillTweens();
        UpgradeButtonsParent.TweenScale(Vector3.Zero, HideDuration).WithEase(Ease.InBack);
    }
}
