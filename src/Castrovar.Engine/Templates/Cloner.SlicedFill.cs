using System.Diagnostics;

namespace Castrovar.Engine;

internal static partial class Cloner
{
    /// <summary>
    /// <see cref="Fill"/> done a little at a time: the same objects and components made in the same order, then the
    /// same fields copied, with a deadline checked between one object or component and the next. Until it is done the
    /// object stays deferred: what is made so far is marked as being built (no life-cycle calls, not found by the
    /// world's searches), and a use of the object (<see cref="GameObject.BuildDeferred"/>) finishes it at once.
    /// </summary>
    internal sealed class SlicedFill
    {
        private readonly GameObject _target, _asset;
        private readonly Work _work = RentFillWork();
        // Objects still to be made: a template object and the copy it goes under, taken in the order a copy makes them.
        private readonly Stack<(GameObject Src, GameObject Parent)> _todo = new();
        // The types of the components made, and, for an object waiting to be opened, the code its wake will run,
        // compiled in the slices once its parts are made (not by a use that finishes it).
        private readonly HashSet<Type> _types = new();
        private CodeAhead? _code;
        private bool _rootDone;
        private int _fieldsDone;
        // whether the slice under way has made something: past the deadline, the next piece waits for the next slice
        private bool _advanced;

        public SlicedFill(GameObject target, GameObject asset)
        {
            _target = target;
            _asset = asset;
            _work.Map[asset] = target;
            _work.Map[asset.transform] = target.transform;
        }

        /// <summary>
        /// Works until <paramref name="deadline"/> (a <see cref="Stopwatch"/> timestamp); whether it is done. Without
        /// <paramref name="complete"/> the object stays deferred once all is made, for <see cref="Finish"/> to end it
        /// in a later frame.
        /// </summary>
        public bool Advance(long deadline, bool complete = true)
        {
            if (_target.IsDestroyed) return true;
            // As in a fill made at once, the object counts as built while its parts are being made: a copy callback
            // that asks for its components finds what there is so far.
            var path = _target.DeferredTemplate;
            _target.DeferredTemplate = null;
            _target.Building = true;
            _advanced = false;
            bool done = Work(deadline) && CompileStep(deadline);
            if (done && complete) Complete();
            else _target.DeferredTemplate = path; // still building between slices: no life-cycle calls, not found
            return done;
        }

        /// <summary>Whether every part is made (what is left is to end the build: <see cref="Finish"/>).</summary>
        public bool Made => _rootDone && _todo.Count == 0 && _fieldsDone == _work.Pairs.Count
                            && (_code is null || (_types.Count == 0 && _code.Done));

        /// <summary>
        /// From now on the build also compiles the code the object's wake runs before it counts as made (see
        /// <see cref="CodeAhead"/>): for an object waiting to be opened, whose wake follows at once. A build ahead of
        /// need leaves that to the background warm-up.
        /// </summary>
        public void CompileWakeCode()
        {
            if (_compileSlices == 0) _code ??= new CodeAhead();
        }

        /// <summary>
        /// The most slices that compile an opening's code once its parts are made: then it opens with what is left
        /// compiled at its first call, rather than waiting longer.
        /// </summary>
        public const int CompileSlicesAtMost = 4;

        private int _compileSlices;

        private bool CompileStep(long deadline)
        {
            if (_code is null) return true;
            foreach (var t in _types) _code.Add(t);
            _types.Clear();
            // a slice the parts used up to its deadline leaves the code to the next, and does not count as one of its slices
            bool compiles = !_advanced || Stopwatch.GetTimestamp() < deadline;
            if (_code.Step(deadline, _advanced)) return true;
            if (!compiles || ++_compileSlices < CompileSlicesAtMost) return false;
            _code = null; // waited long enough
            return true;
        }

        /// <summary>Does what is left at once (the object is wanted now).</summary>
        public void Finish()
        {
            _target.DeferredTemplate = null;
            _target.Building = true;
            Work(long.MaxValue);
            Complete();
        }

        private bool Work(long deadline)
        {
            if (!_rootDone)
            {
                _rootDone = true;
                AddComponents(_asset, _target);
                PushChildren(_asset, _target);
                _advanced = true;
                if (Stopwatch.GetTimestamp() >= deadline) return false;
            }
            while (_todo.Count > 0)
            {
                var (src, parent) = _todo.Pop();
                var go = new GameObject(src.name, false) { Building = true, DeferredTemplate = src.DeferredTemplate };
                _work.Created.Add(go);
                go.tag = src.tag;
                go.layer = src.layer;
                if (!src.activeSelf) go.SetActive(false);
                _work.Map[src] = go;
                _work.Map[src.transform] = go.transform;
                go.transform.localPosition = src.transform.localPosition;
                go.transform.localEulerZ = src.transform.localEulerZ;
                go.transform.localScale = src.transform.localScale;
                go.transform.SetParent(parent.transform, false);
                AddComponents(src, go);
                PushChildren(src, go);
                _advanced = true;
                if (Stopwatch.GetTimestamp() >= deadline) return false;
            }
            var pairs = _work.Pairs;
            while (_fieldsDone < pairs.Count)
            {
                var (src, dst) = pairs[_fieldsDone++];
                CopyFields(src, dst, _work);
                // an animator's shared controller, read from its file at the first wake that uses it: read in a slice instead
                if (dst is Animator { controllerName.Length: > 0 } animator) AnimatorController.Load(animator.controllerName);
                _advanced = true;
                if (Stopwatch.GetTimestamp() >= deadline) return false;
            }
            return true;
        }

        private void AddComponents(GameObject src, GameObject go)
        {
            CopyComponents(src, go, _work);
            foreach (var c in go.Components) _types.Add(c.GetType());
        }

        private void PushChildren(GameObject src, GameObject copy)
        {
            var children = src.transform.Children;
            for (int i = children.Count - 1; i >= 0; i--)
                if (!children[i].gameObject.IsDestroyed) _todo.Push((children[i].gameObject, copy));
        }

        private void Complete()
        {
            _target.AheadFill = null;
            if (_target.IsDestroyed)
            {
                ReturnFillWork(_work);
                return;
            }
            TakePlace(_target, _asset);
            foreach (var go in _work.Created) go.Building = false;
            ReturnFillWork(_work); // before it wakes: its Awake may fill again
            _target.Building = false;
            // One shown while it was being built is opened now, as it would have been had it been built before;
            // a fill finished because the object was shown wakes it as a fill made then would.
            if (_target.TakeOpening() is { } open) open();
            else if (_target.activeInHierarchy) World.Current.ActivateTree(_target);
        }
    }
}
