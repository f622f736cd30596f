namespace Sortie.Framework.Raylib.Tests;

public class BlurKernelTests
{
    // The seven bilinear taps must read exactly the Gaussian over the texels -6..6. A tap at offset
    // t between texels a and a + 1 reads (a + 1 - t) of a and (t - a) of a + 1, so each texel's share
    // can be taken back out of the taps and compared.
    [Theory]
    [InlineData(0.3f)]
    [InlineData(1f)]
    [InlineData(1.5f)]
    [InlineData(2f)]
    public void TheSevenTapsReadTheGaussianOverThirteenTexels(float sigma)
    {
        var (w, o) = BackdropBlur.Kernel(sigma);
        float[] pairs = [w.Y, w.Z, w.W];
        float[] offsets = [o.X, o.Y, o.Z];
        var texel = new float[7];
        texel[0] = w.X;
        for (int i = 0; i < 3; i++)
        {
            int a = 2 * i + 1;
            Assert.InRange(offsets[i], a, a + 1);
            float t = offsets[i] - a;
            texel[a] = pairs[i] * (1 - t);
            texel[a + 1] = pairs[i] * t;
        }

        var expected = new float[7];
        float total = 0;
        for (int k = 0; k <= 6; k++)
        {
            expected[k] = MathF.Exp(-k * k / (2 * sigma * sigma));
            total += k == 0 ? expected[k] : 2 * expected[k];
        }
        for (int k = 0; k <= 6; k++) Assert.Equal(expected[k] / total, texel[k], 4);

        // Where the blur works (a spread of one to two texels) the 13 texels hold nearly all of it.
        if (sigma >= 1)
        {
            float variance = 0;
            for (int k = 1; k <= 6; k++) variance += 2 * k * k * texel[k];
            Assert.InRange(variance, sigma * sigma * 0.98f, sigma * sigma * 1.01f);
        }
    }
}
