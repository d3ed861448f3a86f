namespace Cellbreaker.Game.Promo;

/// <summary>The cross-promotion of one game, which lives across scenes.</summary>
public sealed class PromoState
{
    public static PromoState Of(Host host) => host.State<PromoState>();

    public CPPluginInitializer? PromotionInitializer;
    public CPPlugin? Promotion;
}
