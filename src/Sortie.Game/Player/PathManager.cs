/*
 * Keeps a trail of the player's positions and places followers along it. AddPath puts the newest
 * point at index 0, lengthens the older ones, moves followers onto them and cuts off the tail.
 * Points come from a free list held as a service of the current run and must go back through Cycle
 * when they leave the path. Changes to the chain also set _lineLength, which decides how much
 * trail is kept.
 */
using System.Numerics;
using Sortie.Framework;
using Sortie.Game.Foundation;

namespace Sortie.Game.Player.uav
{
    /// <summary>A pooled point of the player's recorded path.</summary>
    public sealed class Point
    {
        private sealed class Pool
        {
            public readonly List<Point> free = new();
        }

        public float length;
        public Vector3 pos;
        private bool _inPool;

        public bool inPool => _inPool;

        public static int PoolCount => Run.Current.Service<Pool>().free.Count;

        public static Point GetOne()
        {
            var free = Run.Current.Service<Pool>().free;
            if (free.Count == 0) return new Point();
            var p = free[free.Count - 1];
            free.RemoveAt(free.Count - 1);
            // The point still holds its old position and length, so the caller must set both.
            p._inPool = false;
            return p;
        }

        public static void Cycle(Point point)
        {
            // Keeps a point from entering the free list twice, which would hand the same object to
            // two users.
            if (point._inPool) return;
            point._inPool = true;
            Run.Current.Service<Pool>().free.Add(point);
        }
    }
}

namespace Sortie.Game.Player
{
    /// <summary>A follower in the chain and its place along the path.</summary>
    public sealed class FollowItem
    {
        public GameObject gameObject = null!;
        public float distance;
    }

    /// <summary>Records the player's path and stands the followers on it, 2 units apart.</summary>
    public sealed class PathManager : Singleton<PathManager>
    {
        public const float ONE_FOLLOW_LENGTH = 2.0f;

        private readonly List<FollowItem> _followList = new();
        private readonly List<uav.Point> _heroPath = new();
        private Vector3 _laserPos;
        private float _lineLength = ONE_FOLLOW_LENGTH;

        public IReadOnlyList<FollowItem> followList => _followList;
        public IReadOnlyList<uav.Point> heroPath => _heroPath;
        public float lineLength => _lineLength;

        public void AddPath(Vector3 position)
        {
            if (position == _laserPos) return;
            float d = Vector3.Distance(position, _laserPos);
            // _laserPos is not moved here, so slow steps add up until they reach 0.05 and are
            // recorded.
            if (d < 0.05f) return;
            var point = uav.Point.GetOne();
            point.pos = position;
            point.length = d;
            _heroPath.Insert(0, point);
            if (_heroPath.Count >= 2)
            {
                int c = _followList.Count;
                // Runs from the oldest point to the newest, which pairs the largest lengths with
                // the last followers and lets points be removed on the way. Index 0 is left out
                // because its length is already right.
                for (int i = _heroPath.Count - 1; i >= 1; i--)
                {
                    var p = _heroPath[i];
                    p.length += d;
                    // The first point nearer than the follower's distance takes it, then the
                    // search goes on for the follower ahead. With distances 2 and 4 and lengths
                    // 4.5, 3.8, 2.5 and 1.9, the last follower gets 3.8 and the first 1.9.
                    if (c > 0 && p.length < _followList[c - 1].distance)
                    {
                        var follower = _followList[c - 1];
                        if (!follower.gameObject.Exists()) _followList.RemoveAt(c - 1);
                        else follower.gameObject.transform.position = p.pos;
                        c--;
                    }
                    if (_lineLength < p.length)
                    {
                        _heroPath.RemoveAt(i);
                        uav.Point.Cycle(p);
                    }
                }
            }
            _laserPos = position;
        }

        /// <summary>
        /// Restores the even spacing after a change at the front: three followers get 2, 4 and 6,
        /// and the line length 8 leaves one spare interval of trail.
        /// </summary>
        private void Respace()
        {
            for (int i = 0; i < _followList.Count; i++) _followList[i].distance = ONE_FOLLOW_LENGTH * (i + 1);
            _lineLength = (_followList.Count + 1) * ONE_FOLLOW_LENGTH;
        }

        public void AddFollowItem(GameObject go)
        {
            _followList.Add(new FollowItem { gameObject = go, distance = (_followList.Count + 1) * ONE_FOLLOW_LENGTH });
            _lineLength = (_followList.Count + 1) * ONE_FOLLOW_LENGTH;
        }

        public void InsertFollowItem(GameObject go)
        {
            // The distance is left unset because Respace renumbers the whole chain.
            _followList.Insert(0, new FollowItem { gameObject = go });
            Respace();
        }

        public void SubtractFollow()
        {
            if (_followList.Count == 0) return;
            _followList.RemoveAt(0);
            Respace();
            // The newest point at index 0 stays as the head of the trail; the one behind it is
            // given up with the follower.
            if (_heroPath.Count > 1)
            {
                uav.Point.Cycle(_heroPath[1]);
                _heroPath.RemoveAt(1);
            }
        }

        public void ClearFollow()
        {
            _followList.Clear();
            _lineLength = ONE_FOLLOW_LENGTH;
            // The points must return to the pool before the list is cleared, or they could not be
            // reused.
            foreach (var p in _heroPath) uav.Point.Cycle(p);
            _heroPath.Clear();
        }

        /// <summary>The path point at the object's place in the chain; past the path's end its oldest point.</summary>
        public Vector3 GetGoPos(GameObject go)
        {
            // Stays 0 for an object outside the chain, which sends it to the newest point.
            int i = 0;
            for (int k = 0; k < _followList.Count; k++)
                if (ReferenceEquals(_followList[k].gameObject, go)) { i = k; break; }
            if (_heroPath.Count == 0) return Vector3.Zero;
            return _heroPath[Math.Min(i, _heroPath.Count - 1)].pos;
        }
    }
}
