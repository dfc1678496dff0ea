using Zovanteer.Engine.Audio;
using Zovanteer.Engine.Scene;
using Zovanteer.Plugins.VodStats;
using Zovanteer.Sdk;

namespace Zovanteer.Game;

/// <summary>
/// Plays the game's effects when game code raises them, and keeps the listener volume on the stored sound
/// setting (from the first frame, and at once when it changes). Slices rise in pitch while they follow each
/// other quickly; the coin counter's ticks are spaced out so a long count does not buzz.
/// </summary>
public sealed class SoundEffects : Behaviour
{
    /// <summary>Slices closer together than this count as one combo.</summary>
    public const float SliceComboWindow = 1.5f;

    /// <summary>Each slice of a combo sounds this much higher (a semitone), up to <see cref="MaxSliceSteps"/>.</summary>
    public const float SlicePitchStep = 1.059463f;

    public const int MaxSliceSteps = 8;

    /// <summary>At most one counting tick per this many seconds of real time.</summary>
    public const float CountingTickSpacing = 0.07f;

    private Action<SoundCue>? _onCue;
    private Action? _onPlayerDied;
    private Action<bool>? _onLevelCompleted;
    private Action<KesButton>? _onButtonClicked;
    private Action<SliderButton>? _onSwitchClicked;
    private bool? _appliedSoundEnabled;
    private int _sliceSteps;
    private double _lastSliceAt = double.NegativeInfinity;
    private double _lastCountingTickAt = double.NegativeInfinity;

    /// <summary>The pitch of the last slice played (1 for the first of a combo).</summary>
    public float LastSlicePitch { get; private set; } = 1f;

    /// <summary>How many effects have been started, by cue (what a silent machine would have heard).</summary>
    public int[] PlayedCounts { get; } = new int[Enum.GetValues<SoundCue>().Length];

    protected override void OnCreated()
    {
        GameSoundCues.Cue += _onCue = Play;
        PlayerBehaviour.PlayerDied += _onPlayerDied = () => Play(SoundCue.Death);
        ZovLevelBehaviour.LevelCompleted += _onLevelCompleted = success => { if (success) Play(SoundCue.LevelWon); };
        KesButton.AnyClicked += _onButtonClicked = _ => Play(SoundCue.ButtonClick);
        SliderButton.AnyClicked += _onSwitchClicked = _ => Play(SoundCue.ButtonClick);
    }

    protected override void OnDestroyed()
    {
        GameSoundCues.Cue -= _onCue;
        PlayerBehaviour.PlayerDied -= _onPlayerDied;
        ZovLevelBehaviour.LevelCompleted -= _onLevelCompleted;
        KesButton.AnyClicked -= _onButtonClicked;
        SliderButton.AnyClicked -= _onSwitchClicked;
    }

    protected override void OnFrame() => FollowSoundSetting();

    /// <summary>The scene's plain buttons (reward panel, upgrades) click audibly too; the squeeze buttons report through their own event.</summary>
    public static void ClickOnEveryButton(World world)
    {
        var buttons = new List<Zovanteer.Engine.UI.Button>();
        world.FindAll(buttons, includeInactive: true);
        foreach (var button in buttons) button.Clicked.Add(RaiseButtonClick);
    }

    private static void RaiseButtonClick() => GameSoundCues.Raise(SoundCue.ButtonClick);

    public void Play(SoundCue cue)
    {
        float pitch = 1f;
        double now = World.Time.RealTime;
        if (cue == SoundCue.Slice)
        {
            _sliceSteps = now - _lastSliceAt <= SliceComboWindow ? Math.Min(_sliceSteps + 1, MaxSliceSteps) : 0;
            _lastSliceAt = now;
            pitch = MathF.Pow(SlicePitchStep, _sliceSteps);
            LastSlicePitch = pitch;
        }
        else if (cue == SoundCue.CoinsCounting)
        {
            if (now - _lastCountingTickAt < CountingTickSpacing) return;
            _lastCountingTickAt = now;
        }
        FollowSoundSetting();
        PlayedCounts[(int)cue]++;
        var clip = GameSoundBank.Clips[cue];
        AudioSystem.Of(World).Backend.Start(clip, 1f, pitch, loop: false);
    }

    /// <summary>The listener volume is 1 with sound on and 0 with it off.</summary>
    private void FollowSoundSetting()
    {
        // Before the stats are loaded there is no setting to follow yet.
        if (!PlayerStats.IsInitialized) return;
        bool enabled = PlayerData.Instance.SoundEnabled;
        if (_appliedSoundEnabled == enabled) return;
        _appliedSoundEnabled = enabled;
        AudioSystem.Of(World).MasterVolume = enabled ? 1f : 0f;
    }
}
