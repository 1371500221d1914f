/*
 * Shows and hides interface panels in response to named bool flags. SetBool only stores a value;
 * Step later moves each clip's Progress towards 1 (shown) or 0 (hidden) as its flag asks. Apply
 * then turns Progress into alpha, offset or scale on the UiElement of the same object, which
 * UiElement reads in ScreenRect and IsVisible. AddFlag ties a flag to an effect and may come
 * before or after SetBool.
 */
using System.Numerics;

namespace Brivolt.Engine;

public enum PanelEffect { Fade, SlideFromTop, SlideFromBottom, SlideFromLeft, SlideFromRight, Pop }

/// <summary>Named bool flags; a flag may drive an effect on the object's interface element (slide, fade, pop).</summary>
public sealed class Animator : Component
{
    sealed class Clip
    {
        public string Flag = "";
        public PanelEffect Effect;
        public float Duration;
        public bool ShownWhenTrue;
        public float Progress;
        /// <summary>
        /// In reference pixels: ScreenRect multiplies the offset by the canvas scale.
        /// </summary>
        public float Distance;
    }

    Dictionary<string, bool> _flags = new();
    List<Clip> _clips = new();

    public bool Enabled { get; set; } = true;
    /// <summary>Animate in real time, so a paused game (time scale 0) still shows its panels moving.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Declares that the flag shows (or hides) the element with an effect.</summary>
    public Animator AddFlag(string flag, PanelEffect effect, float duration = 0.35f, bool shownWhenTrue = true, float distance = 900f)
    {
        bool value = GetBool(flag);
        // The floor keeps dt / Duration in Step finite when the duration is zero or negative.
        var clip = new Clip { Flag = flag, Effect = effect, Duration = MathF.Max(duration, 0.0001f), ShownWhenTrue = shownWhenTrue, Distance = distance };
        // Starts at its goal, so declaring a flag plays nothing. An unset flag reads as false, so
        // a shownWhenTrue panel begins hidden.
        clip.Progress = value == shownWhenTrue ? 1f : 0f;
        _clips.Add(clip);
        Apply(clip);
        return this;
    }

    public void SetBool(string flag, bool value) => _flags[flag] = value;
    public bool GetBool(string flag) => _flags.TryGetValue(flag, out var v) && v;
    public IReadOnlyDictionary<string, bool> Flags => _flags;

    /// <summary>True once every effect has reached the state its flag asks for.</summary>
    public bool Settled
    {
        get
        {
            foreach (var c in _clips)
            {
                float goal = GetBool(c.Flag) == c.ShownWhenTrue ? 1f : 0f;
                if (MathF.Abs(c.Progress - goal) > 1e-4f) return false;
            }
            return true;
        }
    }

    public override void OnCloned()
    {
        _flags = new Dictionary<string, bool>(_flags);
        // Clip is mutable, so each one is copied too; a copied list alone would leave both
        // animators advancing the same Progress.
        _clips = _clips.Select(c => new Clip { Flag = c.Flag, Effect = c.Effect, Duration = c.Duration, ShownWhenTrue = c.ShownWhenTrue, Progress = c.Progress, Distance = c.Distance }).ToList();
    }

    internal override void OnAttached(Runtime rt) => rt.Ui.Animators.Add(this);
    internal override void OnRemoved() => Runtime.CurrentOrNull?.Ui.Animators.Remove(this);

    internal void Step(float scaledDt, float realDt)
    {
        if (!Enabled || !GameObject.ActiveInHierarchy) return;
        float dt = UseUnscaledTime ? realDt : scaledDt;
        foreach (var c in _clips)
        {
            float goal = GetBool(c.Flag) == c.ShownWhenTrue ? 1f : 0f;
            // Progress is linear in time: with a duration of 0.35, a dt of 0.07 moves it by 0.2.
            c.Progress = MathX.MoveTowards(c.Progress, goal, dt / c.Duration);
            Apply(c);
        }
    }

    void Apply(Clip c)
    {
        var e = GameObject.GetComponent<UiElement>();
        if (e == null) return;
        // Ease out: fast start, soft landing.
        float t = 1f - (1f - c.Progress) * (1f - c.Progress);
        // At Progress 0.5, t is 0.75, so a slide of 900 has 225 left to go. Clips that write the
        // same property overwrite each other, the last added winning; slides write Alpha as well.
        switch (c.Effect)
        {
            case PanelEffect.Fade: e.Alpha = t; break;
            case PanelEffect.Pop: e.AnimScale = t; break;
            case PanelEffect.SlideFromTop: e.AnimOffset = new Vector2(0, (1 - t) * c.Distance); if (c.Progress <= 0) e.Alpha = 0; else e.Alpha = 1; break;
            case PanelEffect.SlideFromBottom: e.AnimOffset = new Vector2(0, -(1 - t) * c.Distance); e.Alpha = c.Progress <= 0 ? 0 : 1; break;
            case PanelEffect.SlideFromLeft: e.AnimOffset = new Vector2(-(1 - t) * c.Distance, 0); e.Alpha = c.Progress <= 0 ? 0 : 1; break;
            case PanelEffect.SlideFromRight: e.AnimOffset = new Vector2((1 - t) * c.Distance, 0); e.Alpha = c.Progress <= 0 ? 0 : 1; break;
        }
    }
}
