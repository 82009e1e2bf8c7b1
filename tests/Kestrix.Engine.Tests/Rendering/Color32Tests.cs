namespace Kestrix.Engine.Tests.Rendering;

public sealed class Color32Tests
{
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 255)]
    [InlineData(0.5f, 128)]
    [InlineData(0.498f, 127)]
    [InlineData(-0.2f, 0)]
    [InlineData(1.7f, 255)]
    [InlineData(float.NaN, 0)]
    public void ChannelsRoundToTheNearestStepAndClamp(float channel, int expected) =>
        Assert.Equal(expected, Color32.ToByte(channel));

    [Fact]
    public void EveryStepComesBackUnchangedAndWhiteTintsNothing()
    {
        // A merged mesh's colours are merged again (the placed shapes' batch): a step must survive the way back
        // to floats, or colours would drift one step at each merge.
        for (int i = 0; i < 256; i++)
        {
            var c = new Color32((byte)i, (byte)(255 - i), (byte)i, (byte)(i / 2));
            Assert.Equal(c, Color32.From(c.ToColor()));
            Assert.Equal(c, c.Times(Color.White));
        }
        Assert.Equal(new Color32(128, 0, 255, 255), new Color32(255, 0, 255).Times(new Color(0.5f, 1f, 1f)));
    }
}
