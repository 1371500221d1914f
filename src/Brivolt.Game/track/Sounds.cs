using Brivolt.Engine;

namespace Brivolt.Game.Track;

/// <summary>The one music player of the run: the ordinary music, or the endless music in "Endless".</summary>
public class Sounds : Behaviour
{
    /// <summary>The music player of the run; a second copy removes itself.</summary>
    [ThreadStatic] public static Sounds? Instance;

    /// <summary>The music rises from silence over this long when it starts.</summary>
    public const float StartFade = 0.3f;
    /// <summary>The ordinary and the endless track cross over this long.</summary>
    public const float CrossFade = 0.5f;

    public AudioSource? audio1;
    public AudioSource? audio2;

    public override void Awake()
    {
        // Two players would play the music twice over.
        if (!SceneKeeper.Claim(this, Instance)) return;
        Instance = this;
        audio1?.Play(StartFade);
        audio2?.Stop(0f);
    }

    public override void Update()
    {
        if (Scenes.ActiveName == SceneNames.Endless)
        {
            if (audio2 != null && !audio2.IsPlaying) Switch(audio1, audio2);
        }
        else if (audio1 != null && !audio1.IsPlaying) Switch(audio2, audio1);
    }

    // One track hands over to the other by a crossfade; with nothing playing, the new one fades in from silence.
    static void Switch(AudioSource? from, AudioSource to)
    {
        bool handOver = from != null && from.IsPlaying;
        from?.Stop(CrossFade);
        to.Play(handOver ? CrossFade : StartFade);
    }
}
