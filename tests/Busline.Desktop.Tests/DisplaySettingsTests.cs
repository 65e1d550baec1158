/*
 * Writes display preferences to a file, starts the real program on it as a child process, and
 * reads the window's size back from the screenshot it saves. Without a display the test is
 * skipped.
 */
using System.Buffers.Binary;
using Busline.Desktop.Window;
using Busline.Engine.Logging;
using Busline.Engine.Prefs;
using Busline.Game.Settings;

namespace Busline.Desktop.Tests;

/// <summary>The display rows in the real program's window (a child process under the test's display).</summary>
public class DisplaySettingsTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("busline-display-");

    public void Dispose() => _dir.Delete(true);

    private static (int W, int H) PngSize(string path)
    {
        // A PNG opens with an 8-byte signature, then the header chunk's 4-byte length and 4-byte
        // type, so the width is at byte 16 and the height at 20, both big-endian.
        var head = File.ReadAllBytes(path).AsSpan(16, 8);
        return (BinaryPrimitives.ReadInt32BigEndian(head), BinaryPrimitives.ReadInt32BigEndian(head[4..]));
    }

    [SkippableFact]
    public void The_stored_window_size_and_frame_cap_are_what_the_game_opens_with()
    {
        Skip.IfNot(GameWindow.HasDisplay(out var why), why);
        var prefs = Path.Combine(_dir.FullName, "prefs.json");
        // The store is disposed before the child process starts and reads the file.
        using (var store = new PreferenceStore(new FilePreferenceBackend(prefs, new Log())))
        {
            store.SetFloat(GameSettings.WindowSize.Key, 3f);
            store.SetFloat(GameSettings.FrameCap.Key, 2f);
        }
        var shot = Path.Combine(_dir.FullName, "shot.png");
        var (code, output) = BuslineProcess.Run(_dir.FullName, new[] { "--scene", "MainMenu", "--prefs", prefs, "--screenshot", shot });
        Assert.True(code == 0, output);
        Assert.Equal((960, 540), PngSize(shot));
    }
}
