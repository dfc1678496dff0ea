using System.Numerics;
using Zovanteer.Engine.Rendering;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.Tweening;
using Zovanteer.Engine.UI;
using Zovanteer.Sdk;

namespace Zovanteer.Game;

/// <summary>
/// Pays an in-flight slice and shows it: a burst of pooled coins jumps out around the character and flies to
/// the point behind the HUD's coin icon; the coins are decoration, the credit follows half a second later.
/// </summary>
public sealed class PlayerCoinAnimationController : SingletonBehaviour<PlayerCoinAnimationController>
{
    /// <summary>Coins every in-flight slice pays on top of the income level.</summary>
    public const int CoinsPerSlice = 10;

    /// <summary>Real seconds between the contact and the credit.</summary>
    public const float CreditDelay = 0.5f;

    /// <summary>How far in front of the camera (world units) the coins' target point lies.</summary>
    public const float TargetDepth = 10f;

    // Static so the credit still lands when the level (and this component) is gone before it is due.
    private static readonly Action CreditSlice = static () =>
        PlayerData.Instance.CurrencyAmount = SaturatingMath.Add(PlayerData.Instance.CurrencyAmount, SaturatingMath.Add(IncomeLevel(), CoinsPerSlice));

    private int _coinSpawnAmount = SceneValues.Coins.CoinSpawnAmount;
    private Camera? _mainCam;
    private Transform? _hudCoinIcon;

    public CoinPoolingController? CoinPoolingController { get; set; }

    /// <summary>Coins per burst (0: none fly, the slice is still paid).</summary>
    public int CoinSpawnAmount
    {
        get => _coinSpawnAmount;
        set => _coinSpawnAmount = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The coins per burst cannot be negative.");
    }

    /// <summary>
    /// The HUD coin icon (screen space). While none is set, the icon of the shown currency bar is used, and
    /// without one the coin bar's usual place.
    /// </summary>
    public Transform? CoinImage { get; set; }

    /// <summary>The scene point the coins fly to, moved behind the coin icon every frame.</summary>
    public Transform? TargetObject { get; set; }

    protected override void OnAwake() => _mainCam = RenderScene.Of(World).MainCamera;

    // After the camera has taken its pose for the frame, so the point sits exactly behind the icon.
    protected override void OnLateFrame() => UpdateTargetPoint();

    /// <summary>A burst of coins from <paramref name="spawnPosition"/>, and the credit of the slice.</summary>
    public void SpawnCoin(Vector3 spawnPosition, int coinMultiplier)
    {
        FindHudCoinIcon();
        UpdateTargetPoint();
        var pool = CoinPoolingController;
        if (pool is not null)
        {
            for (int i = 0; i < _coinSpawnAmount; i++)
            {
                var coin = pool.Getitem();
                coin.Transform.Position = spawnPosition;
                coin.Transform.TweenPosition(GetRandomPosition(spawnPosition), 0.1f + 0.1f * i)
                    .WhenDone(coin.StartMoveWhenDone(coinMultiplier));
            }
        }
        else if (_coinSpawnAmount > 0)
        {
            World.Log.Warning("The coin controller has no coin pool; the slice is paid without coins.");
        }
        // A pooled delayed call of the tween engine: paying a slice allocates nothing during play.
        World.Tweens.After(CreditDelay, CreditSlice).OnRealTime();
    }

    /// <summary>A scatter point around <paramref name="centerPosition"/>, 3 units towards the camera.</summary>
    public Vector3 GetRandomPosition(Vector3 centerPosition)
    {
        int a = World.Random.Range(-3, 3);
        int b = World.Random.Range(-3, 3);
        return new Vector3(centerPosition.X + a, centerPosition.Y + b, centerPosition.Z - 3f);
    }

    /// <summary>Where the coins fly now.</summary>
    public Vector3 GetCoinWorldPosition() => TargetObject?.Position ?? Vector3.Zero;

    private void UpdateTargetPoint()
    {
        if (TargetObject is null) return;
        if (_mainCam is null || !_mainCam.IsAlive) _mainCam = RenderScene.Of(World).MainCamera;
        if (_mainCam is null) return;
        var icon = IconScreenPoint(_mainCam);
        // The point lies TargetDepth in front of the camera, under the icon.
        TargetObject.Position = _mainCam.ScreenToWorld(new Vector3(icon.X, icon.Y, TargetDepth));
    }

    private Vector2 IconScreenPoint(Camera camera)
    {
        var icon = CoinImage is { GameObject.IsAlive: true } ? CoinImage : _hudCoinIcon;
        if (icon is RectTransform rect && rect.GameObject.IsAlive) return rect.ScreenRect.Center;
        if (icon is { } image && image.GameObject.IsAlive) return new Vector2(image.Position.X, image.Position.Y);
        return camera.ScreenSize * SceneValues.Coins.FallbackIconViewportPoint;
    }

    // Once per burst, not per frame: the bar shown now (the in-game panel's while the level runs).
    private void FindHudCoinIcon()
    {
        if (CoinImage is not null) return;
        if (_hudCoinIcon is { GameObject.ActiveInHierarchy: true }) return;
        _hudCoinIcon = World.Find<CurrencyElement>()?.CoinIcon;
    }

    /// <summary>The income upgrade's level at the moment of the credit (0 while the upgrades are not loaded).</summary>
    private static int IncomeLevel() => UpgradeManager.GetUpgradeLevel(UpgradeKeys.Income);
}
