using Velmoran.Game;
using Velmoran.RoomProtocol;

namespace Velmoran.Net.Tests.Tables;

/// <summary>
/// Reads every view the devices of one table were sent, stale ones included, for faces a device may not
/// see: another seat's hand or the deck.
/// </summary>
public static class ViewScan
{
    /// <summary>
    /// Every view shows faces only of its own seat's hand and of what lies face up: its hand matches the
    /// seat's count and its selection lies in it, its faces are distinct, the cards it counts add up to
    /// the whole shoe (the shared table's 108) and every id lies in it, and at the same version every device sees the same face-up cards and no other
    /// device's own hand among its faces. A card shows one face wherever it is seen.
    /// </summary>
    public static void AssertNoHiddenFaces(params TableView[][] devices)
    {
        var byVersion = devices.Select(views => views.Where(v => v.Seat >= 0).GroupBy(v => v.Version).ToDictionary(g => g.Key, g => g.First())).ToArray();
        var faceOf = new Dictionary<int, string>();
        foreach (var views in devices)
        {
            Assert.NotEmpty(views);
            foreach (var v in views)
            {
                var shown = v.Hand.Concat(v.Discard).Concat(v.Melds.SelectMany(m => m)).ToArray();
                var faces = shown.Select(c => c.Id).ToArray();
                Assert.Equal(faces.Length, faces.Distinct().Count());
                Assert.Equal(v.Seat >= 0 ? v.HandCounts[v.Seat] : 0, v.Hand.Length);
                Assert.Empty(v.Selected.Except(v.Hand.Select(c => c.Id)));
                Assert.Equal(TableKind.Shared.ShoeSize, v.ShoeSize);
                Assert.Equal(v.ShoeSize, v.DeckCount + v.Discard.Length + v.Melds.Sum(m => m.Length) + v.HandCounts.Sum());
                Assert.All(faces, id => Assert.InRange(id, 0, v.ShoeSize - 1));
                foreach (var c in shown)
                {
                    Assert.Equal(faceOf.TryAdd(c.Id, c.Code) ? c.Code : faceOf[c.Id], c.Code);
                }

                foreach (var other in byVersion)
                {
                    if (other.TryGetValue(v.Version, out var theirs) && theirs.Seat != v.Seat)
                    {
                        Assert.Empty(theirs.Hand.Select(c => c.Id).Intersect(faces));
                        Assert.Equal(theirs.Discard, v.Discard);
                        Assert.Equal(theirs.HandCounts, v.HandCounts);
                        Assert.Equal(theirs.Melds.Select(m => m.Length), v.Melds.Select(m => m.Length));
                    }
                }
            }
        }
    }
}
