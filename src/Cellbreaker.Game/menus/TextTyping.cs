using System.Collections;
using Cellbreaker.Engine.Audio;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Menus;

/// <summary>
/// Types the mission message of the current level into a text box, one character every 0.1 s
/// with a click, and hides the box a second after the last one.
/// </summary>
public sealed class TextTyping : Behaviour
{
    public const float CharacterTime = 0.1f;
    public const float HideDelay = 1f;

    public AudioClip? clip;
    public string StoryText = "";
    public int l;
    public Text? StoryBoard;
    public AudioSource? audioSource;
    public bool isMissionTyping;

    private readonly WaitForSeconds _hideWait = new(HideDelay);
    private bool _hideQueued;

    /// <summary>The message of a level, or null for a level without one of its own.</summary>
    public static string? MessageFor(int level) => level switch
    {
        1 => "Cop: Where is MR. RB \nPrisoner: He is in the city club, catch him if u can.",
        2 => "Cop: Mr. RB finally you are busted.",
        6 => "Cop: Your brother is involved in drug dealing? \nRB: yes.\nCop: where he is?\nRB: you can find him on country side sea port.\n",
        9 => "Mr. RB's brother is arrested",
        16 => "Cop: Who is involved in explosives smuggling.\nRB: Dr. jay\nCOP: where we can find him\nRB: Main city buliding",
        17 => "Explosives smuggling accused person is arrested",
        _ => null,
    };

    public override void Start()
    {
        var sceneName = Scenes.activeScene.name;
        string message = StoryText;
        if (LevelSelection.TryReadNumber(sceneName, LevelSelection.NameNumberIndex, out int level))
        {
            var own = MessageFor(level);
            if (own is not null) StoryText = message = own;
        }
        else if (StoryText.Length == 0)
        {
            // Nothing to go by and nothing set in the scene: the box opens and closes empty.
            Debug.Log($"TextTyping: scene '{sceneName}' carries no level number and no message is set; nothing to type");
        }
        StartMissionMessage(CharacterTime, message);
    }

    public override void Update()
    {
        // The first hide routine to finish would end the others, so one is enough.
        if (isMissionTyping && !_hideQueued)
        {
            _hideQueued = true;
            StartCoroutine(HideLater());
        }
    }

    public void StartMissionMessage(float showtime, string str)
    {
        StopAllCoroutines();
        _hideQueued = false;
        if (IsAlive(StoryBoard)) StoryBoard!.gameObject.SetActive(true);
        isMissionTyping = false;
        StartCoroutine(Typing(showtime, str ?? ""));
    }

    private IEnumerator Typing(float t, string str)
    {
        if (isMissionTyping) yield break;
        yield return new WaitForSeconds(t);
        if (IsAlive(audioSource)) audioSource!.PlayOneShot(clip);
        if (l >= str.Length)
        {
            isMissionTyping = true;
            yield break;
        }
        // The message normally is StoryText; a longer one handed in from outside is typed from itself.
        char next = l < StoryText.Length ? StoryText[l] : str[l];
        if (IsAlive(StoryBoard)) StoryBoard!.text += next;
        l++;
        StartCoroutine(Typing(t, str));
    }

    private IEnumerator HideLater()
    {
        yield return _hideWait;
        gameObject.SetActive(false);
    }

    public void Skip() => gameObject.SetActive(false);
}
