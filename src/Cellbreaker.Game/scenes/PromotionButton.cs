using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Scenes;

/// <summary>
/// The promotion button of a menu screen: a holder with the promotion component, whose first
/// child is the button showing the picture. The screen asks for it to be shown when the screen
/// opens; it stays hidden until a downloaded picture is there.
/// </summary>
public static class PromotionButton
{
    public static CPPlugin Build(Transform canvas, Vector2 anchor, Vector2 position, float size)
    {
        var holder = MenuUi.Node(canvas, "CPPlugin", anchor, position, new Vector2(size, size + 30f));
        var button = MenuUi.Button(holder.transform, "AdButton", "", MenuUi.Top, Vector2.Zero, new Vector2(size, size), MenuButtonStyle.Secondary);
        var picture = MenuUi.Stretch(button.transform, "Picture", 8f).AddComponent<RawImage>();
        picture.raycastTarget = false;
        MenuUi.Label(button.transform, "Label", "TRY THIS", 20, MenuUi.Bottom, new Vector2(0f, -30f), new Vector2(size, 26f), bold: true);
        // Coming back from the store is no moment for an app-open ad.
        button.gameObject.AddComponent<diableopenad>();

        var plugin = holder.AddComponent<CPPlugin>();
        plugin.adImage = picture;
        button.Bind(plugin, nameof(CPPlugin.OpenURL));
        var events = holder.AddComponent<InvokeEventsOnEnable>();
        events.eventsOnEnable.AddPersistentListener(plugin, nameof(CPPlugin.ShowAdButton));
        return plugin;
    }
}
