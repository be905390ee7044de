/*
 * Runs made-up play results through BalanceReport.Rows and BalanceChart.Save, then checks the file
 * written, using two levels and two skills with every outcome among them.
 */
using Runner.Testing;
using Runner.App.Balance;
using Runner.Host.Balance;

namespace App.Tests.Balance;

public sealed class BalanceChartTests() : TempFolderTest("runner-chart-")
{
    [Fact]
    public void The_chart_of_a_report_is_a_png_of_the_curve()
    {
        PlayResult[] plays =
        [
            new("Level01", "perfect", 1, LevelOutcome.Completed, 30, 1500),
            new("Level01", "casual", 1, LevelOutcome.Failed, 4, 700),
            new("Arena", "perfect", 1, LevelOutcome.Completed, 3, 2000),
            new("Arena", "casual", 1, LevelOutcome.Unfinished, 1, 3600),
        ];
        var rows = BalanceReport.Rows(plays, ["Level01", "Arena"], ["perfect", "casual"]);
        var path = Path.Combine(Dir, "balance.png");

        BalanceChart.Save(rows, ["Level01", "Arena"], ["perfect", "casual"], path);

        var chart = File.ReadAllBytes(path);
        // The first four bytes of the PNG signature prove the format; the size floor is a rough
        // sign that something was drawn, as the picture itself is not compared.
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], chart[..4]);
        Assert.True(chart.Length > 10_000, $"{chart.Length} bytes");
    }
}
