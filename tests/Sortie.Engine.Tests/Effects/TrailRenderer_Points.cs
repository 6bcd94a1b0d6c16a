/*
 * A trail's recorded points are checked for age, order and number as its object moves. A test sets
 * the position and then steps the host, so each moving frame adds one point, with index 0 the
 * oldest. Two limits act on the list: the trail time drops old points, and the capacity drops the
 * oldest when the ring is full. Tests of one limit set the other wide enough not to interfere.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Effects;
using Sortie.Engine.Hosting;

namespace Sortie.Engine.Tests.Effects;

public class TrailRenderer_Points
{
    private readonly HeadlessHost _host = new(new HeadlessOptions { FixedDelta = 0.1f });

    /// <summary>
    /// The trail time is the one setting these tests always choose, as it decides how many steps of
    /// 0.1 s a point survives.
    /// </summary>
    private (SceneObject Obj, TrailRenderer Trail) MakeTrail(float time)
    {
        var obj = new SceneObject(_host.World, "enemy");
        var trail = obj.AddComponent<TrailRenderer>();
        trail.Time = time;
        return (obj, trail);
    }

    [Fact]
    public void Points_older_than_the_trail_time_are_dropped_and_recent_ones_kept()
    {
        var (obj, trail) = MakeTrail(0.45f);
        for (var frame = 1; frame <= 10; frame++)
        {
            obj.Transform.Position = new Vector3(0, 0, -frame);
            _host.Step();
        }

        // Ages 0 to 0.4 remain: the positions of frames 6 to 10.
        Assert.Equal(5, trail.PointCount);
        Assert.Equal(new Vector3(0, 0, -6), trail.GetPoint(0).Position);
        Assert.Equal(new Vector3(0, 0, -10), trail.GetPoint(4).Position);
        // The newest point carries the world time of the step that recorded it.
        Assert.Equal(_host.World.Time.Time, trail.GetPoint(4).Time);

        // Standing still adds nothing, and what is there ages out.
        _host.Step(3);
        // After 13 steps, the points of frames 9 and 10 are 0.4 and 0.3 s old and stay, while that
        // of frame 8 is 0.5 s old and has gone.
        Assert.Equal(2, trail.PointCount);
        Assert.Equal(new Vector3(0, 0, -9), trail.GetPoint(0).Position);
    }

    [Fact]
    public void Points_do_not_age_while_the_time_scale_is_zero()
    {
        var (obj, trail) = MakeTrail(0.25f);
        obj.Transform.Position = new Vector3(1, 0, 0);
        _host.Step();
        obj.Transform.Position = new Vector3(2, 0, 0);
        _host.Step();

        // Twenty steps would be 2 s at normal speed, far beyond the 0.25 s trail time, so ages
        // must follow scaled time.
        _host.World.Time.TimeScale = 0f;
        _host.Step(20);
        Assert.Equal(2, trail.PointCount);

        _host.World.Time.TimeScale = 1f;
        _host.Step(3);
        // The two points would now be about 0.4 and 0.3 s old, both past the limit, yet the count
        // is one: a trail at rest does not empty completely.
        Assert.Equal(1, trail.PointCount);
    }

    [Fact]
    public void A_full_ring_keeps_the_newest_points_and_reenabling_clears_it()
    {
        // With 100 s of trail time nothing ages out, so only the capacity limits the count.
        var (obj, trail) = MakeTrail(100f);
        trail.Capacity = 4;
        for (var frame = 1; frame <= 7; frame++)
        {
            obj.Transform.Position = new Vector3(frame, 0, 0);
            _host.Step();
        }

        Assert.Equal(4, trail.PointCount);
        Assert.Equal([4f, 5f, 6f, 7f], Enumerable.Range(0, 4).Select(i => trail.GetPoint(i).Position.X));

        // Shrinking a filled trail takes effect without a step and keeps the newest points in
        // order.
        trail.Capacity = 2;
        Assert.Equal([6f, 7f], Enumerable.Range(0, 2).Select(i => trail.GetPoint(i).Position.X));

        // Without clearing, the trail would stretch from the old place at 7 to the new one at 50.
        obj.SetActive(false);
        obj.Transform.Position = new Vector3(50, 0, 0);
        obj.SetActive(true);
        _host.Step();
        Assert.Equal(1, trail.PointCount);
        Assert.Equal(50f, trail.GetPoint(0).Position.X);
    }

    // At 200 frames a second a trail of just under half a second spans 100 points, more than its first ring holds.
    [Theory]
    [InlineData(200, 100)]
    [InlineData(64, 64)]
    public void A_fast_frame_rate_keeps_every_point_of_the_trail_time_up_to_the_capacity(int capacity, int kept)
    {
        var host = new HeadlessHost(new HeadlessOptions { FixedDelta = 0.005f });
        var obj = new SceneObject(host.World, "enemy");
        var trail = obj.AddComponent<TrailRenderer>();
        // This is 99.5 steps of 0.005 s, so ages of 0 to 99 steps fit, which makes 100 points. The
        // half step keeps rounding from tipping the count.
        trail.Time = 0.4975f;
        trail.Capacity = capacity;
        for (var frame = 1; frame <= 150; frame++)
        {
            obj.Transform.Position = new Vector3(frame, 0, 0);
            host.Step();
        }

        Assert.Equal(kept, trail.PointCount);
        // The kept points end at frame 150, so they start at 51 when 100 are kept and at 87 when
        // 64 are kept.
        Assert.Equal(Enumerable.Range(151 - kept, kept).Select(x => (float)x), Enumerable.Range(0, kept).Select(i => trail.GetPoint(i).Position.X));
    }

    [Fact]
    public void A_world_that_records_no_trails_keeps_no_points()
    {
        var host = new HeadlessHost(new HeadlessOptions { FixedDelta = 0.1f, RecordsTrails = false });
        var obj = new SceneObject(host.World, "enemy");
        var trail = obj.AddComponent<TrailRenderer>();
        for (var frame = 1; frame <= 5; frame++)
        {
            obj.Transform.Position = new Vector3(frame, 0, 0);
            host.Step();
        }

        Assert.Equal(0, trail.PointCount);
    }
}
