namespace Delve.Tests.Flow;

public class MedalTests
{
    [Theory]
    // 100 scores: the first three places, then six bands of about 14 places, then the rest.
    [InlineData(100, 1, 0)]
    [InlineData(100, 2, 1)]
    [InlineData(100, 3, 2)]
    [InlineData(100, 4, 3)]
    [InlineData(100, 17, 3)]
    [InlineData(100, 18, 4)]
    [InlineData(100, 31, 4)]
    [InlineData(100, 32, 5)]
    [InlineData(100, 45, 5)]
    [InlineData(100, 46, 6)]
    [InlineData(100, 59, 6)]
    [InlineData(100, 60, 7)]
    [InlineData(100, 73, 7)]
    [InlineData(100, 74, 8)]
    [InlineData(100, 87, 8)]
    [InlineData(100, 88, 9)]
    [InlineData(100, 100, 9)]
    // Exactly 3 scores: the bands have no width, so only a place above the third (rank 0) gets medal 3.
    [InlineData(3, 1, 0)]
    [InlineData(3, 2, 1)]
    [InlineData(3, 3, 2)]
    [InlineData(3, 0, 3)]
    [InlineData(3, 4, 9)]
    // 10 scores: one place per band.
    [InlineData(10, 4, 3)]
    [InlineData(10, 5, 4)]
    [InlineData(10, 9, 8)]
    [InlineData(10, 10, 9)]
    public void Medals_follow_the_place_and_the_size_of_the_board(int scores, int rank, int medal)
    {
        Assert.Equal(medal, GameServicesController.SetMedalType(rank, (scores - 3) / 7f));
    }
}
