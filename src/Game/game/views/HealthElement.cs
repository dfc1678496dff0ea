using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.Tweening;
using Zovanteer.Engine.UI;

namespace Zovanteer.Game;

/// <summary>
/// The character's health in the HUD: one heart per starting health point, full while the point is left.
/// A hit empties a heart with a pop and flashes the screen red.
/// </summary>
public sealed class HealthElement : Behaviour
{
    public const float PopScale = 1.35f;
    public const float PopDuration = 0.15f;
    public const float FlashAlpha = 0.35f;
    public const float FlashDuration = 0.35f;

    private readonly Action<PlayerBehaviour> _onHealthChanged;
    private readonly Action _hideFlash;
    private int _shownHealth = -1;

    public HealthElement()
    {
        _onHealthChanged = OnHealthChanged;
        _hideFlash = HideFlash;
    }

    /// <summary>The hearts, left to right; those past the starting health are hidden.</summary>
    public List<Heart> Hearts { get; } = new();

    /// <summary>The full-screen red picture a hit shows for a moment.</summary>
    public Picture? Flash { get; set; }

    public Color FullColor { get; set; } = Color.White;

    public Color EmptyColor { get; set; } = Color.Black;

    /// <summary>From one heart's centre to the next; the shown hearts are centred in the row.</summary>
    public float HeartStep { get; set; }

    /// <summary>The number of full hearts on show.</summary>
    public int ShownHealth => Math.Max(0, _shownHealth);

    /// <summary>Shows the running level's character at once: the panel opens after the level has started it.</summary>
    protected override void OnEnabled()
    {
        PlayerBehaviour.HealthChanged += _onHealthChanged;
        _shownHealth = -1;
        var player = (InGameController.Instance?.CurrentLevel as ZovLevelBehaviour)?.PlayerBehaviour;
        if (player.IsAlive()) OnHealthChanged(player!);
        else for (int i = 0; i < Hearts.Count; i++) Hearts[i].Root.GameObject.SetActive(false);
    }

    protected override void OnDisabled() => PlayerBehaviour.HealthChanged -= _onHealthChanged;

    private void OnHealthChanged(PlayerBehaviour player)
    {
        int slots = Math.Clamp((int)MathF.Round(player.StartHealth), 0, Hearts.Count);
        int health = Math.Clamp(player.Health, 0, slots);
        bool hit = _shownHealth >= 0 && health < _shownHealth;
        for (int i = 0; i < Hearts.Count; i++)
        {
            var heart = Hearts[i];
            heart.Root.GameObject.SetActive(i < slots);
            heart.Root.AnchoredPosition = new System.Numerics.Vector2((i - (slots - 1) * 0.5f) * HeartStep, 0f);
            heart.Paint(i < health ? FullColor : EmptyColor);
            if (hit && i >= health && i < _shownHealth) Pop(heart.Root);
        }
        _shownHealth = health;
        if (hit) ShowFlash();
    }

    private static void Pop(RectTransform heart)
    {
        heart.KillTweens();
        heart.LocalScale = System.Numerics.Vector3.One;
        heart.TweenScale(PopScale, PopDuration).WithEase(Ease.OutQuad).WithLoops(2, LoopKind.PingPong).OnRealTime();
    }

    private void ShowFlash()
    {
        if (Flash is null) return;
        World.Tweens.KillAll(Flash);
        Flash.Color = Flash.Color.WithAlpha(FlashAlpha);
        Flash.GameObject.SetActive(true);
        Flash.TweenAlpha(0f, FlashDuration).OnRealTime().WhenDone(_hideFlash);
    }

    private void HideFlash() => Flash?.GameObject.SetActive(false);

    /// <summary>One heart drawn from shapes: a square turned on its point with a disc on each upper side.</summary>
    public sealed class Heart(RectTransform root, Picture[] pieces)
    {
        public RectTransform Root { get; } = root;

        public IReadOnlyList<Picture> Pieces { get; } = pieces;

        public Color Color => pieces[0].Color;

        public void Paint(Color color)
        {
            for (int i = 0; i < pieces.Length; i++) pieces[i].Color = color;
        }
    }
}
