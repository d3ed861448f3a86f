using RL = Raylib_cs;
using Raylib = Raylib_cs.Raylib;

namespace Cellbreaker.Desktop;

/// <summary>
/// The keys of a replay in the window, read straight from the keyboard (the game sees only the
/// recording): Space pauses and goes on, Right (or .) steps one frame while paused, Up or + plays
/// faster, Down or - slower (a quarter to 64 times), and a line at the top says where it is.
/// </summary>
public sealed class ReplayWatch
{
    public const float MinSpeed = 0.25f, MaxSpeed = 64f;

    private float _credit;

    public ReplayWatch(float speed) => Speed = Math.Clamp(speed, MinSpeed, MaxSpeed);

    public float Speed { get; private set; }

    public bool Paused { get; private set; }

    /// <summary>Reads the keys and says how many frames to play before the next drawing.</summary>
    public int StepsThisFrame()
    {
        if (Raylib.IsKeyPressed(RL.KeyboardKey.Space)) Paused = !Paused;
        if (Raylib.IsKeyPressed(RL.KeyboardKey.Up) || Raylib.IsKeyPressed(RL.KeyboardKey.Equal) || Raylib.IsKeyPressed(RL.KeyboardKey.KpAdd))
            Speed = MathF.Min(MaxSpeed, Speed * 2f);
        if (Raylib.IsKeyPressed(RL.KeyboardKey.Down) || Raylib.IsKeyPressed(RL.KeyboardKey.Minus) || Raylib.IsKeyPressed(RL.KeyboardKey.KpSubtract))
            Speed = MathF.Max(MinSpeed, Speed / 2f);
        if (Paused)
        {
            _credit = 0f;
            return Raylib.IsKeyPressed(RL.KeyboardKey.Right) || Raylib.IsKeyPressed(RL.KeyboardKey.Period) ? 1 : 0;
        }
        _credit += Speed;
        int steps = (int)_credit;
        _credit -= steps;
        return steps;
    }

    public void Draw(Cellbreaker.Engine.Replay.ReplayPlayer player, bool ended)
    {
        string state = player.Mismatch is not null ? "stopped: " + player.Mismatch
            : ended ? "ended (close the window, or Escape when picked on the menu)" : Paused ? "paused (Space goes on, Right steps)" : $"x{Speed:0.##} (Space pauses, Up/Down speed)";
        string line = $"REPLAY  frame {player.Frame} / {player.File.FrameCount}  {state}";
        int w = Raylib.GetScreenWidth();
        Raylib.DrawRectangle(0, 0, w, 26, new RL.Color(0, 0, 0, 170));
        Raylib.DrawText(line, 8, 4, 18, player.Mismatch is null ? new RL.Color(255, 210, 80, 255) : new RL.Color(255, 90, 90, 255));
    }
}
