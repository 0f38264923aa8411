/*
 * Picks what the autopilot walks to next. ChooseGoal prices the way from the player to the known
 * items, lets GoalPlanner name a main goal, adds the costs between that goal and the items, and
 * asks the planner again for the final choice. A new route is planned only when the choice differs
 * from the held goal. The map's grid and finder and the player must exist before it is called.
 */
using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Game.UI;

/// <summary>Choosing the goal: the walking costs to every thing worth going to, weighed by <see cref="GoalPlanner"/>.</summary>
public sealed partial class Autopilot
{
    /// <summary>
    /// Reused between choices and only ever grown, so entries past the current item count may be
    /// stale; the planner is handed just the filled part.
    /// </summary>
    private GoalOption[] _options = new GoalOption[64];
    private float[] _fromPlayer = Array.Empty<float>();
    private float[] _toMain = Array.Empty<float>();
    private bool _shopped;
    /// <summary>
    /// A value no ordinary life count equals, so StateChanged is true until a first choice has been
    /// recorded.
    /// </summary>
    private int _lastLives = int.MinValue;
    private bool _lastArmed;
    private int _lastItems;

    internal PilotState State() => new(
        Player!.WhiteKeyGet,
        Player.BlueKeyGet,
        Player.RedKeyGet,
        Player.armed,
        Player.Attack,
        Player.Lives,
        Player.immortal,
        Player.invisible,
        Player.ScoresWin,
        _shopped);

    /// <summary>
    /// Only a trader can count as reached here, and by the shopping done, not by distance.
    /// </summary>
    private bool Reached(MapItem goal) => goal.Kind == ItemKind.Trader && _shopped;

    /// <summary>True when something that changes the choice happened since the last one.</summary>
    private bool StateChanged() =>
        Player!.Lives != _lastLives || Player.armed != _lastArmed || _map.Items.Count != _lastItems;

    private void ChooseGoal()
    {
        NavGrid grid = _map.Grid!;
        PathFinder finder = _map.Finder!;
        int start = grid.Locate(Feet, 1.5f);
        if (!_map.OnMainGround(start))
        {
            // Leaves before the last lives, weapon and item count are stored, so a pending state
            // change is still reported afterwards.
            Escape();
            return;
        }
        _lastLives = Player!.Lives;
        _lastArmed = Player.armed;
        _lastItems = _map.Items.Count;
        // Costs are indexed by grid node, so both arrays must match the grid's node count.
        if (_fromPlayer.Length != grid.NodeCount)
        {
            _fromPlayer = new float[grid.NodeCount];
            _toMain = new float[grid.NodeCount];
        }
        finder.CostsFrom(start, _fromPlayer);

        List<MapItem> items = _map.Items;
        if (_options.Length < items.Count)
        {
            _options = new GoalOption[items.Count * 2];
        }
        PilotState state = State();
        float now = Time.Time;
        for (int i = 0; i < items.Count; i++)
        {
            MapItem it = items[i];
            if (it.Struck)
            {
                // Done before Node is read below, so the cost belongs to where the item is now.
                it.Follow(grid);
            }
            // An item shelved until 12 is priced as infinitely far at time 10 and becomes usable
            // again at 12 exactly.
            bool usable = !it.Gone && it.Node >= 0 && it.ShelvedUntil <= now;
            _options[i] = new GoalOption(it.Kind, usable ? _fromPlayer[it.Node] : float.PositiveInfinity, 0f);
        }
        int main = GoalPlanner.Main(state, _options.AsSpan(0, items.Count));
        if (main >= 0)
        {
            // One search outward from the main goal prices all the items at once, and serves as
            // their cost to it.
            finder.CostsFrom(items[main].Node, _toMain);
            for (int i = 0; i < items.Count; i++)
            {
                MapItem it = items[i];
                _options[i] = _options[i] with { ToMain = it.Node >= 0 ? _toMain[it.Node] : float.PositiveInfinity };
            }
        }
        int chosen = GoalPlanner.Choose(state, _options.AsSpan(0, items.Count));
        MapItem? goal = chosen >= 0 ? items[chosen] : null;
        // An unchanged goal keeps its approach clock, best distance and stall record; resetting
        // them on each choice would hide a lack of progress.
        if (goal != _goal)
        {
            _goal = goal;
            _approachClock = 0f;
            _approachBest = float.MaxValue;
            _steering.ForgetStalls();
            if (goal != null)
            {
                Log.Info($"The autopilot heads for {goal.Object.Name} ({goal.Kind}), {_fromPlayer[goal.Node]:0} m away, at frame {Time.FrameCount}");
            }
            Plan();
        }
    }
}
