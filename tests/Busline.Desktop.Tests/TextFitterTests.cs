/*
 * Checks how TextFitter breaks and cuts text, and which names TextureCache accepts as lying inside
 * its folder. The fitter gets a measuring function of 10 pixels a character that also counts its
 * calls, so the tests can check both the lines and the work done for them.
 */
using Busline.Desktop.UiDrawing;

namespace Busline.Desktop.Tests;

/// <summary>Ad texts fitted into their boxes, with a font of 10 pixels a character.</summary>
public class TextFitterTests
{
    private int _measured;
    private TextFitter Fitter() => new(s => { _measured++; return s.Length * 10f; });

    /// <summary>
    /// A line fits up to and including the box width: 300 pixels hold 30 characters, so 29 and the
    /// ellipsis just fit. Two lines need 20 + 23 = 43 pixels of height and three need 66. A box
    /// lower than one line still gets one.
    /// </summary>
    [Theory]
    // text, box width, box height (font 20, lines 23 apart), the lines expected ("|" between them)
    [InlineData("Ride the 42", 300, 30, "Ride the 42")]
    [InlineData("Night buses every ten minutes from the depot to the pier", 300, 30, "Night buses every ten minutes…")]
    [InlineData("Night buses every ten minutes from the depot to the pier", 300, 50, "Night buses every ten minutes|from the depot to the pier")]
    [InlineData("Night buses every ten minutes from the depot to the pier and back again", 300, 50, "Night buses every ten minutes|from the depot to the pier an…")]
    [InlineData("Supercalifragilisticexpialidocious", 100, 80, "Supercalif|ragilistic|expialido…")]
    [InlineData("One\nTwo\nThree", 300, 50, "One|Two…")]
    [InlineData("Tall box, small font", 300, 5, "Tall box, small font")]
    public void Text_is_wrapped_and_cut_with_an_ellipsis_to_its_box(string text, float width, float height, string expected)
    {
        var lines = Fitter().Fit(text, width, height, 20f, 23f);
        Assert.Equal(expected, string.Join("|", lines));
        Assert.All(lines, l => Assert.True(l.Length * 10f <= width, $"\"{l}\" is wider than {width}"));
    }

    [Fact]
    public void A_huge_headline_is_fitted_once_and_then_drawn_from_the_kept_lines()
    {
        var fitter = Fitter();
        var headline = string.Concat(Enumerable.Repeat("Ride the 42 tonight ", 750));   // 15,000 characters
        var lines = fitter.Fit(headline, 600, 60, 22f, 25f);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith(TextFitter.Ellipsis, lines[1]);
        Assert.InRange(_measured, 1, 400);   // the first fit measures the two lines it keeps, not the whole text
        _measured = 0;
        // The same array must come back, not an equal one, and without a single call to the
        // measuring function.
        for (int frame = 0; frame < 120; frame++) Assert.Same(lines, fitter.Fit(headline, 600, 60, 22f, 25f));
        Assert.Equal(0, _measured);
    }
}

/// <summary>
/// The folder is not created here, so the answer has to come from the path text. The backslash row
/// must be refused even where a backslash is an ordinary character in a file name, as on Linux.
/// </summary>
public class TextureNameTests
{
    [Theory]
    [InlineData("ads/icon-bus.png", true)]
    [InlineData("steering-wheel", true)]
    [InlineData("../settings.json", false)]
    [InlineData("ads/../../settings.json", false)]
    [InlineData("/etc/hostname", false)]
    [InlineData("ads\\..\\..\\x.png", false)]
    public void Only_names_inside_the_texture_folder_are_opened(string name, bool opened)
    {
        Assert.Equal(opened, TextureCache.Inside(Path.Combine(Path.GetTempPath(), "content", "textures"), name));
    }
}
