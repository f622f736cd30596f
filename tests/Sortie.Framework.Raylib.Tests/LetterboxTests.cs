/*
 * Checks how a window of any size is fitted with a 9:16 picture, and how a mouse position is
 * measured from that picture.
 */
namespace Sortie.Framework.Raylib.Tests;

public sealed class LetterboxTests
{
    [Theory]
    [InlineData(432, 768, 0, 0, 432, 768)]      // exactly 9:16
    [InlineData(800, 500, 259, 0, 281, 500)]    // wide: bars left and right
    [InlineData(432, 1000, 0, 116, 432, 768)]   // tall: bars above and below
    [InlineData(1920, 1080, 656, 0, 608, 1080)]
    [InlineData(0, 768, 0, 0, 0, 0)]            // minimised
    public void PictureKeepsNineBySixteenCentred(int w, int h, int x, int y, int cw, int ch)
    {
        Assert.Equal((x, y, cw, ch), Letterbox.Fit(w, h));
    }

    [Fact]
    public void MouseCountsFromThePicturesBottomLeft()
    {
        var content = Letterbox.Fit(800, 500);
        // Fit gives (259, 0, 281, 500), so x loses the 259 bar and y is turned over: 499 becomes
        // 500 - 499 = 1.
        Assert.Equal(new System.Numerics.Vector2(0, 500), RaylibInput.ToPicture(new(259, 0), content));
        Assert.Equal(new System.Numerics.Vector2(100, 1), RaylibInput.ToPicture(new(359, 499), content));
    }
}
