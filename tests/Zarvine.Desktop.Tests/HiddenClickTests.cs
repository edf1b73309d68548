namespace Zarvine.Desktop.Tests;

public class HiddenClickTests
{
    [Theory]
    // Reads as (raw presses since the last read, the read showed a press, the button is down); the reads at
    // which a click is owed to the game.
    [InlineData("1,0,0 0,0,0", "1")]                 // a click between two reads: owed one read later
    [InlineData("1,1,1 0,0,0 0,0,0", "")]            // a press the read saw: nothing owed
    [InlineData("1,0,0 0,1,1 0,0,0", "")]            // the raw event came a read early
    [InlineData("0,1,1 1,0,0 0,0,0", "")]            // or a read late
    [InlineData("0,1,1 0,0,0 0,0,0 1,0,0 0,0,0", "")]  // a raw event reads late: still the same press
    [InlineData("0,1,1 0,0,0 0,0,0 0,0,0 0,0,0 0,0,0 1,0,0 0,0,0", "7")] // an unmatched read press is forgotten, not held against a later click
    [InlineData("1,0,1 0,0,1 0,0,0", "2")]           // owed only once the button is up
    [InlineData("3,0,0 0,0,0 0,0,0", "1")]           // a burst between two reads gives one click
    public void ARawPressNoReadShowedIsOwedOnce(string reads, string owedAt)
    {
        var ledger = new HiddenClicks();
        var due = new List<int>();
        var steps = reads.Split(' ');
        for (int i = 0; i < steps.Length; i++)
        {
            var p = steps[i].Split(',').Select(int.Parse).ToArray();
            if (ledger.Read(p[0], p[1] == 1, p[2] == 1)) due.Add(i);
        }
        Assert.Equal(owedAt, string.Join(",", due));
    }
}
