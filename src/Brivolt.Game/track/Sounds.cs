using Brivolt.Engine;

namespace Brivolt.Game.Track;

/// <summary>The one music player of the run: the ordinary music, or the endless music in "Endless".</summary>
public class Sounds : Behaviour
{
    /// <summary>The music player of the run; a second copy removes itself.</summary>
    public static Sounds? Instance;

    public AudioSource? audio1;
    public AudioSource? audio2;

    public override void Awake()
    {
        if (Instance.IsAlive() && Instance != this)
        {
            // Two players would play the music twice over.
            Enabled = false;
            GameObject.Destroy(GameObject);
            return;
        }
        Instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
        audio1?.Play();
        audio2?.Stop();
    }

    public override void Update()
    {
        if (Scenes.ActiveName == "Endless")
        {
            if (audio2 != null && !audio2.IsPlaying) { audio1?.Stop(); audio2.Play(); }
        }
        else if (audio1 != null && !audio1.IsPlaying) { audio1.Play(); audio2?.Stop(); }
    }
}
