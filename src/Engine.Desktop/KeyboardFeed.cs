namespace Engine.Desktop;

/// <summary>What the host reads of the keyboard once a frame.</summary>
public interface IKeyboardDevice
{
    /// <summary>Whether the key is down now.</summary>
    bool IsDown(KeyCode key);

    /// <summary>The next key pressed since the last frame, oldest first; <see cref="KeyCode.None"/> once none is left.</summary>
    KeyCode NextPressed();
}

/// <summary>Feeds <see cref="Input"/> from a keyboard: the held state of every key, then the presses queued since the last frame.</summary>
public static class KeyboardFeed
{
    // The device queues a few dozen presses at most; this only guards against a device that never runs dry.
    private const int MaxPressesAFrame = 64;

    /// <summary>Call after <see cref="Input.BeginFrame"/>.</summary>
    public static void Read(IKeyboardDevice device, IReadOnlyList<KeyCode> keys)
    {
        for (int i = 0; i < keys.Count; i++) Input.SetKey(keys[i], device.IsDown(keys[i]));
        for (int i = 0; i < MaxPressesAFrame; i++)
        {
            var k = device.NextPressed();
            if (k == KeyCode.None) break;
            Input.PressKey(k);
        }
    }
}
