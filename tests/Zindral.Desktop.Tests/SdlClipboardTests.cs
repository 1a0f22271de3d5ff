/*
 * Writes text to the system clipboard through SdlClipboard and reads it back. SDL's video part
 * must be up first, so the test fetches the start and stop functions from the same loaded library
 * and calls them around the clipboard work.
 */
using System.Runtime.InteropServices;

namespace Zindral.Desktop.Tests;

/// <summary>The clipboard through the SDL library the game ships, with SDL's video part brought up in this process.</summary>
public class SdlClipboardTests
{
    private const uint InitVideo = 0x20;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int InitSubSystem(uint flags);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void QuitSubSystem(uint flags);

    [DisplayFact]
    public void TextRoundTripsThroughTheSystemClipboard()
    {
        var init = Marshal.GetDelegateForFunctionPointer<InitSubSystem>(SdlLibrary.Export("SDL_InitSubSystem"));
        var quit = Marshal.GetDelegateForFunctionPointer<QuitSubSystem>(SdlLibrary.Export("SDL_QuitSubSystem"));
        Assert.Equal(0, init(InitVideo));
        try
        {
            var clipboard = SdlClipboard.TryCreate();
            Assert.NotNull(clipboard);

            // The accents, dash and Cyrillic letters take several bytes each in UTF-8, so a wrong
            // encoding or a length counted in characters would show.
            clipboard.SetText("level?q=Höhle_7 — пещера");
            Assert.Equal("level?q=Höhle_7 — пещера", clipboard.GetText());
            clipboard.SetText("");
            Assert.Equal("", clipboard.GetText());
        }
        finally
        {
            // Reached only after a successful start, as the check on init stands before the try.
            quit(InitVideo);
        }
    }
}
