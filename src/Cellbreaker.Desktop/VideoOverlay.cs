using Cellbreaker.Desktop.Rendering;
using Cellbreaker.Engine.Core;
using Cellbreaker.Engine.Platform.Video;
using Raylib_cs;

namespace Cellbreaker.Desktop;

/// <summary>Shows a full-screen movie over the game on black, letterboxed to keep its shape.</summary>
public sealed class VideoOverlay : IOverlayRenderer
{
    private readonly SceneRenderer _scene;

    public VideoOverlay(SceneRenderer scene) => _scene = scene;

    public void Draw(Host host)
    {
        var players = VideoPlayer.FullScreenPlayers(host);
        if (players.Count == 0) return;
        var player = players[^1];
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Raylib.DrawRectangle(0, 0, w, h, Color.Black);
        // Nothing decoded yet: keep the black screen rather than flash an empty picture.
        if (player.texture is null || player.frame == 0) return;
        var tex = _scene.GetTexture(player.texture);
        if (tex.Id == 0) return;
        float scale = MathF.Min((float)w / tex.Width, (float)h / tex.Height);
        float dw = tex.Width * scale, dh = tex.Height * scale;
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height),
            new Rectangle((w - dw) / 2, (h - dh) / 2, dw, dh), Vector2.Zero, 0f, Color.White);
    }
}
