namespace Brindlemoor.Game.Tests.Puzzle;

/// <summary>The gold of a won stage on its own: paid once, doubled once and only after it was paid.</summary>
public class ResultGoldTests
{
    [Theory]
    // steps: c<n> count, r<n> raise to, p pay, d double (its answer in the results); payments made; counted at the end
    [InlineData("c5 c3 p p", "8", 8)]
    [InlineData("c5 d p d d", "5 5", 10, "False True False")] // no doubling before the payment, and one only
    [InlineData("c4 r10 r2 p", "10", 10)]
    [InlineData("p c5 p", "", 5)] // a payment of nothing still closes the count's payment
    [InlineData("c2 p x c1 p", "2 1", 1)] // x: a new result starts
    public void Gold_is_paid_once_and_doubled_once_after_its_payment(string steps, string payments, int counted, string doubles = "")
    {
        var paid = new List<int>();
        var gold = new ResultGold(paid.Add);
        var answers = new List<bool>();
        foreach (var s in steps.Split(' '))
            switch (s[0])
            {
                case 'c': gold.Count(int.Parse(s[1..])); break;
                case 'r': gold.RaiseTo(int.Parse(s[1..])); break;
                case 'p': gold.PayOnce(); break;
                case 'd': answers.Add(gold.Double()); break;
                case 'x': gold.Restart(); break;
            }
        Assert.Equal(payments, string.Join(" ", paid));
        Assert.Equal(counted, gold.Counted);
        Assert.Equal(paid.Sum(), gold.Paid);
        Assert.Equal(doubles, string.Join(" ", answers));
    }
}
