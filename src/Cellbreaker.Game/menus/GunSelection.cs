using Cellbreaker.Engine.Audio;
using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Menus;

/// <summary>
/// The gun screen: five guns, the first three free, the fourth for 100 coins and the fifth for 300.
/// A gun the player cannot buy yet shows its lock; once the coins are there its buy button shows;
/// once bought it can be picked. The pick is kept in "TankSelected" and is the gun the prisoner
/// holds in the levels. Back and Escape return to the main menu.
/// </summary>
public sealed class GunSelection : Behaviour
{
    /// <summary>Where the back button and Escape lead: the screen the gun button is on.</summary>
    public const string BackScene = "MainMenu";

    public const string SceneName = "GunSelection";

    /// <summary>"Gun1" to "Gun5": the tappable gun cards.</summary>
    public GameObject?[] guns = new GameObject?[GunLooks.Count];

    /// <summary>The lock pictures over the guns for sale (only the fourth and fifth have one).</summary>
    public GameObject?[] lockPictures = new GameObject?[GunLooks.Count];

    /// <summary>"buyGun4" and "buyGun5" (the others stay null).</summary>
    public GameObject?[] buyButtons = new GameObject?[GunLooks.Count];

    /// <summary>The "SELECTED" mark on each card.</summary>
    public GameObject?[] selectedMarks = new GameObject?[GunLooks.Count];

    public AudioSource? audioSource;
    public AudioClip? buttonSound;
    public AudioClip? refusedSound;
    /// <summary>The question a purchase asks first; without one the buy button buys at once.</summary>
    public BuyConfirm? buyConfirm;

    public override void Start()
    {
        Time.timeScale = 1f;
        Refresh();
    }

    public override void Update()
    {
        Refresh();
        // The desktop's Escape is the back key a phone has.
        if (!Input.GetKeyUp(KeyCode.Escape)) return;
        if (IsAlive(buyConfirm) && buyConfirm!.IsOpen) buyConfirm.No();
        else Back();
    }

    /// <summary>Locks, buy buttons, which cards can be picked and which one is: from the balance and what is owned.</summary>
    private void Refresh()
    {
        var prefs = Prefs;
        var wallet = Wallet.Of(Host);
        int selected = GunLooks.Selected(prefs);
        for (int i = 0; i < GunLooks.Count; i++)
        {
            bool owned = GunLooks.Owned(prefs, i);
            bool affordable = wallet.CanAfford(GunLooks.Prices[i]);
            SetActive(lockPictures[i], !owned && !affordable);
            SetActive(buyButtons[i], !owned && affordable);
            var card = IsAlive(guns[i]) ? guns[i]!.GetComponent<Button>() : null;
            if (card is not null) card.interactable = owned;
            SetActive(selectedMarks[i], owned && i == selected);
        }
    }

    private static void SetActive(GameObject? go, bool on)
    {
        if (go is not null && !go.IsDestroyed && go.activeSelf != on) go.SetActive(on);
    }

    /// <summary>Gun card <paramref name="index"/> (0 for "Gun1") tapped: an owned gun becomes the one carried.</summary>
    public void SelectGun(int index)
    {
        if ((uint)index >= GunLooks.Count) return;
        if (!GunLooks.Owned(Prefs, index))
        {
            Debug.Log("GunSelection: Gun" + (index + 1) + " is not bought yet");
            Play(refusedSound);
            return;
        }
        Click();
        Prefs.SetInt(ProgressKeys.TankSelected, index);
        Refresh();
    }

    /// <summary>"buyGun4" and "buyGun5": the coins go through the wallet, and only when they are there.</summary>
    public void BuyGun(int index)
    {
        var key = (uint)index < GunLooks.Count ? GunLooks.OwnedKey(index) : null;
        if (key is null || Prefs.GetInt(key) == 1) return;
        var wallet = Wallet.Of(Host);
        int price = GunLooks.Prices[index];
        if (!wallet.CanAfford(price))
        {
            Debug.Log("GunSelection: " + price + " coins needed for Gun" + (index + 1));
            Play(refusedSound);
            return;
        }
        if (IsAlive(buyConfirm))
        {
            Click();
            buyConfirm!.Ask(BuyConfirm.Question(GunLooks.Names[index], price), () => Buy(index));
            return;
        }
        Click();
        Buy(index);
    }

    private void Buy(int index)
    {
        var key = GunLooks.OwnedKey(index);
        if (key is null || Prefs.GetInt(key) == 1) return;
        var wallet = Wallet.Of(Host);
        int price = GunLooks.Prices[index];
        if (!wallet.CanAfford(price)) return;
        ProgressKeeping.TellIfNotKept(Host, "a gun bought");
        wallet.Take(price);
        Prefs.SetInt(key, 1);
        // A purchase is never lost to a crash right after it.
        Prefs.Save();
        Refresh();
    }

    public void Back()
    {
        Click();
        Scenes.LoadScene(BackScene);
    }

    private void Click() => Play(buttonSound);

    private void Play(AudioClip? clip)
    {
        if (clip is null) return;
        if (IsAlive(audioSource)) audioSource!.PlayOneShot(clip);
        else Host.Audio.Play(clip, 1f, false);
    }
}

/// <summary>The main menu's gun button: opens the gun screen.</summary>
public sealed class GunScreenButton : Behaviour
{
    public AudioSource? audioSource;
    public AudioClip? buttonSound;

    public void Open()
    {
        if (IsAlive(audioSource) && buttonSound is not null) audioSource!.PlayOneShot(buttonSound);
        Scenes.LoadScene(GunSelection.SceneName);
    }
}
