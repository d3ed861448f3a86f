/*
 * Runs two timed menu texts frame by frame: a mission story whose voice lines each show a caption,
 * and a message typed one character at a time. Both tests build a small scene in a registered
 * callback, start it through MenuFixture and judge progress by the clips the fixture's audio has
 * recorded as played. The story test steps single frames to catch each line as it begins, while
 * the typing test jumps between chosen moments and counts clicks.
 */
using Cellbreaker.Engine.Audio;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Tests;

public sealed class MenuStoryTests
{
    [Fact]
    public void A_story_of_two_one_and_three_lines_speaks_each_with_its_caption_then_ends()
    {
        var f = new MenuFixture();
        // One row for each picture, one length in seconds for each of its lines; the six add up to
        // 4 s, which the final time check relies on.
        float[][] lengths = { new[] { 0.5f, 1f }, new[] { 0.75f }, new[] { 0.5f, 0.25f, 1f } };
        MissionStory story = null!;
        GameObject camera = null!;
        var captions = new List<GameObject>();
        f.Host.Scenes.Register("Story", host =>
        {
            camera = new GameObject(host, "Main Camera");
            // Starts switched off, so finding it active at the end shows that the story turned it
            // on.
            camera.SetActive(false);
            var root = new GameObject(host, "MissionStory");
            story = root.AddComponent<MissionStory>();
            root.AddComponent<AudioSource>();
            story.MainCamera = camera;
            var pictures = new GameObject?[lengths.Length];
            for (int p = 0; p < lengths.Length; p++)
            {
                pictures[p] = new GameObject(host, "Picture" + p);
                pictures[p]!.transform.SetParent(root.transform);
                var texts = new GameObject?[lengths[p].Length];
                var clips = new AudioClip?[lengths[p].Length];
                for (int j = 0; j < texts.Length; j++)
                {
                    var caption = new GameObject(host, $"Caption{p}_{j}");
                    caption.transform.SetParent(pictures[p]!.transform);
                    // Captions start hidden, so one seen on show must have been switched on by the
                    // story.
                    caption.SetActive(false);
                    captions.Add(caption);
                    texts[j] = caption;
                    clips[j] = MenuFixture.Tone($"voice{p}_{j}", lengths[p][j]);
                }
                if (p == 0) { story.text1 = texts; story.audioClip1 = clips; }
                else if (p == 1) { story.text2 = texts; story.audioClip2 = clips; }
                else { story.text3 = texts; story.audioClip3 = clips; }
            }
            story.Images = pictures;
        });
        f.Start("Story");

        var spoken = new List<string>();
        int frames = 1;
        // The cap of 1000 frames makes a story that never ends fail the assertions below instead
        // of hanging the run.
        while (!MenuState.Of(f.Host).GameStarted && frames < 1000)
        {
            if (f.Audio.Played.Count > spoken.Count)
            {
                // A line has just started: its caption alone is on show, on its own picture.
                var line = f.Audio.Played[^1];
                spoken.Add(line);
                // Names carry the indices: "voice1_0" from position 5 is "1_0", giving
                // "Caption1_0", and its character 5 is '1', giving "Picture1". activeInHierarchy
                // also requires the caption's picture to be active.
                Assert.Equal(new[] { "Caption" + line[5..] }, captions.Where(c => c.activeInHierarchy).Select(c => c.name));
                Assert.Equal("Picture" + line[5], story.Images.Single(i => i!.activeSelf)!.name);
            }
            // Read before the frame is stepped: picture index 2 with all three of its lines
            // counted means that only the ending is left, so the next frame must start the game.
            bool lastLineDone = story.imageCount == 2 && story.audioCount == 3;
            f.Frame();
            frames++;
            if (lastLineDone) Assert.True(MenuState.Of(f.Host).GameStarted, "the story ends in the frame after the last line's wait");
        }

        Assert.Equal(new[] { "voice0_0", "voice0_1", "voice1_0", "voice2_0", "voice2_1", "voice2_2" }, spoken);
        float seconds = frames * MenuFixture.Dt;
        // The lines alone take 4 s; the eight extra frames allow for waits that end on whole
        // frames.
        Assert.InRange(seconds, 4f, 4f + 8 * MenuFixture.Dt);
        Assert.True(camera.activeSelf);
        Assert.False(story.gameObject.activeSelf);
    }

    [Fact]
    public void Typing_a_35_character_message_takes_36_clicked_steps_and_hides_a_second_later()
    {
        const string message = "Cop: Mr. RB finally you are busted.";
        Assert.Equal(35, message.Length);
        var f = new MenuFixture();
        TextTyping typing = null!;
        f.Host.Scenes.Register("Level2", host =>
        {
            var canvas = MenuUi.Canvas(host, "Canvas").transform;
            var box = MenuUi.Stretch(canvas, "MessageBox");
            typing = box.AddComponent<TextTyping>();
            typing.StoryBoard = MenuUi.Stretch(box.transform, "StoryBoard").AddComponent<Text>();
            typing.audioSource = box.AddComponent<AudioSource>();
            typing.clip = MenuFixture.Tone("click", 0.02f);
            // Differs from the expected message, so the later text checks fail if the component
            // types this instead of its level's own text.
            typing.StoryText = "a default that level 2 replaces";
        });
        f.Start("Level2");
        int Clicks() => f.PlayedCount("click");

        f.Seconds(1.05f);
        Assert.Equal(10, Clicks());
        Assert.Equal(message[..10], typing.StoryBoard!.text);

        // 3.55 s in, the text is complete, but the flag stays false until one more step finds
        // nothing left to type.
        f.Seconds(2.5f);
        Assert.Equal(35, Clicks());
        Assert.Equal(message, typing.StoryBoard.text);
        Assert.False(typing.isMissionTyping);

        f.Seconds(0.1f);
        Assert.Equal(36, Clicks());
        Assert.True(typing.isMissionTyping);
        Assert.True(typing.gameObject.activeSelf);

        // The 36th step came between 3.55 s and 3.65 s. The box is still up at 4.55 s and gone by
        // 4.75 s, which brackets the one-second wait.
        f.Seconds(0.9f);
        Assert.True(typing.gameObject.activeSelf);
        f.Seconds(0.2f);
        Assert.False(typing.gameObject.activeSelf);
        Assert.Equal(36, Clicks());
    }
}
