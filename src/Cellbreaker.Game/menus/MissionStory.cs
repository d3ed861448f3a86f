/*
 * Plays a picture story frame by frame. Update picks the current picture's voice and caption
 * lists, shows that picture and starts the line at audioCount; AudioDelay waits out the clip and
 * then moves the counters on. The two share imageCount, audioCount and nextSound, so a line starts
 * once and the next waits for it. SkipBtn ends the story, whether Update reaches the last line or
 * a caller such as the level screen's back key asks for it.
 */
using System.Collections;
using Cellbreaker.Engine.Audio;

namespace Cellbreaker.Game.Menus;

/// <summary>
/// Tells a story as pictures shown one at a time; each picture has voice lines, spoken in order,
/// with one caption per line on show while it plays. After the last line of the last picture
/// (or the skip button) the scene's main camera is switched on and the story goes away.
/// </summary>
public sealed class MissionStory : Behaviour
{
    public AudioClip?[] audioClip1 = Array.Empty<AudioClip?>();
    public AudioClip?[] audioClip2 = Array.Empty<AudioClip?>();
    public AudioClip?[] audioClip3 = Array.Empty<AudioClip?>();
    public AudioClip?[] audioClip4 = Array.Empty<AudioClip?>();
    public GameObject?[] text1 = Array.Empty<GameObject?>();
    public GameObject?[] text2 = Array.Empty<GameObject?>();
    public GameObject?[] text3 = Array.Empty<GameObject?>();
    public GameObject?[] text4 = Array.Empty<GameObject?>();
    public GameObject?[]? text;
    public AudioClip?[]? audioClip;
    public GameObject?[] Images = Array.Empty<GameObject?>();
    public AudioSource? audioSource;
    public int imageCount;
    public int audioCount;
    /// <summary>
    /// True when the line at audioCount may start; false from its start until its delay has run
    /// out.
    /// </summary>
    public bool nextSound;
    public GameObject? MainCamera;

    // The picture whose lists were last copied, so the copies are made once per picture.
    private int _listsFor = -1;

    public override void Start()
    {
        Time.timeScale = 1f;
        MenuState.Of(Host).GameStarted = false;
        imageCount = 0;
        audioCount = 0;
        nextSound = true;
        if (!IsAlive(audioSource)) audioSource = GetComponent<AudioSource>();
    }

    public override void Update()
    {
        // Tested before the lists are chosen: just after a picture change audioClip still holds
        // the previous picture's lines, but audioCount is back at 0, so the old length cannot
        // match.
        if (audioClip is not null && text is not null && imageCount == Images.Length - 1 && audioCount == audioClip.Length)
        {
            SkipBtn();
            return;
        }

        ChooseLists();
        var voices = audioClip!;
        var captions = text!;

        for (int k = 0; k < Images.Length; k++)
            if (k != imageCount) Images[k]?.SetActive(false);
        if (imageCount >= 0 && imageCount < Images.Length) Images[imageCount]?.SetActive(true);

        for (int j = 0; j < voices.Length; j++)
        {
            if (j != audioCount)
            {
                Caption(captions, j)?.SetActive(false);
                continue;
            }
            if (!nextSound) continue;
            Caption(captions, j)?.SetActive(true);
            nextSound = false;
            // A missing clip still shows its caption, but with a length of 0 the story moves on
            // almost at once.
            var line = voices[j];
            if (IsAlive(audioSource) && line is not null)
            {
                audioSource!.clip = line;
                audioSource.Play();
            }
            StartCoroutine(AudioDelay(line?.length ?? 0f));
        }
    }

    private void ChooseLists()
    {
        // Pictures past the fourth reuse the fourth lists: imageCount 5 gives 3, so audioClip4 and
        // text4.
        int picture = Math.Clamp(imageCount, 0, 3);
        if (picture == _listsFor && audioClip is not null && text is not null) return;
        _listsFor = picture;
        var (voices, captions) = picture switch
        {
            0 => (audioClip1, text1),
            1 => (audioClip2, text2),
            2 => (audioClip3, text3),
            _ => (audioClip4, text4),
        };
        audioClip = (AudioClip?[])(voices ?? Array.Empty<AudioClip?>()).Clone();
        text = (GameObject?[])(captions ?? Array.Empty<GameObject?>()).Clone();
    }

    /// <summary>
    /// A picture may have fewer captions than voice lines; the extra lines play without one.
    /// </summary>
    private static GameObject? Caption(GameObject?[] captions, int j) => j < captions.Length ? captions[j] : null;

    public IEnumerator AudioDelay(float time)
    {
        if (text is not null) Caption(text, audioCount)?.SetActive(true);
        yield return new WaitForSeconds(time);
        nextSound = true;
        audioCount++;
        if (audioClip is not null && audioCount == audioClip.Length && imageCount != Images.Length - 1)
        {
            imageCount++;
            audioCount = 0;
        }
    }

    public void SkipBtn()
    {
        MenuState.Of(Host).GameStarted = true;
        MainCamera?.SetActive(true);
        gameObject.SetActive(false);
    }
}
