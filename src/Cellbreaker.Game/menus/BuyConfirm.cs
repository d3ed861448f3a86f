using Cellbreaker.Engine.Audio;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Menus;

/// <summary>
/// The question a purchase asks first ("Unlock Christian for 300 coins?"): Yes goes through with
/// it, once; No, the back key or a new question drops it.
/// </summary>
public sealed class BuyConfirm : Behaviour
{
    public const string PanelName = "BuyConfirmPanel", YesName = "YesButton", NoName = "NoButton";

    public Text? question;
    public AudioSource? audioSource;
    public AudioClip? buttonSound;

    private Action? _yes;

    /// <summary>A question is up and waits for its answer.</summary>
    public bool IsOpen => gameObject.activeInHierarchy && _yes is not null;

    /// <summary>The question a purchase of <paramref name="item"/> at <paramref name="price"/> asks.</summary>
    public static string Question(string item, int price)
        => "Unlock " + item + " for " + price.ToString(System.Globalization.CultureInfo.InvariantCulture) + " coins?";

    public void Ask(string text, Action yes)
    {
        _yes = yes;
        if (IsAlive(question)) question!.text = text;
        gameObject.SetActive(true);
    }

    /// <summary>The Yes button.</summary>
    public void Yes()
    {
        var yes = _yes;
        _yes = null;
        Click();
        gameObject.SetActive(false);
        yes?.Invoke();
    }

    /// <summary>The No button, and the back key.</summary>
    public void No()
    {
        _yes = null;
        Click();
        gameObject.SetActive(false);
    }

    private void Click()
    {
        if (buttonSound is null) return;
        if (IsAlive(audioSource)) audioSource!.PlayOneShot(buttonSound);
        else Host.Audio.Play(buttonSound, 1f, false);
    }
}
