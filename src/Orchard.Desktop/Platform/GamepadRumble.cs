using Orchard.Runtime;
using Raylib_cs;

namespace Orchard.Desktop.Platform;

/// <summary>The first gamepad's motors, both at the asked strength; nothing happens without a gamepad.</summary>
internal sealed class GamepadRumble : IRumbleOutput
{
    public void Rumble(float strength, float seconds)
    {
        if (Raylib.IsGamepadAvailable(0))
        {
            Raylib.SetGamepadVibration(0, strength, strength, seconds);
        }
    }
}
