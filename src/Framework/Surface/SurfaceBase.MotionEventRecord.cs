/*
 * Keeps one pointer event as plain values, so that it outlives the event object it was read from.
 * One Copy overload fills a record from a raw event and the other from a second record, which is
 * how an event moves between the surface's start, latest, previous and waiting records. The action
 * doubles as the empty mark, so a reader tests IsEmpty before it relies on the other fields.
 */
namespace DuvizUrurary.Surface;

public abstract partial class SurfaceBase
{
    /// <summary>
    /// A surface's own copy of a motion event, kept between its arrival and the next step; arrays are reused while
    /// the pointer count stays the same.
    /// </summary>
    public sealed class MotionEventRecord
    {
        /// <summary>
        /// The value -1 means the record holds no event.
        /// </summary>
        public int action = -1;
        public float x;
        public float y;
        public float deltaX;
        public float deltaY;
        public float deltaTime;
        public int pointerCount;
        public int[]? pointerIds;
        public float[]? pointerPos;
        public float[]? pointerDelta;
        public bool isMousePointer;
        public bool isRightClick;

        public bool IsEmpty() => action == -1;

        /// <summary>
        /// Only the action is reset; positions, times and arrays keep their old values, and the
        /// arrays are ready for reuse by the next Copy.
        /// </summary>
        public void Clear() => action = -1;

        /// <summary>Copies a raw event; touch events get the surface's touch offset on y.</summary>
        public void Copy(SurfaceBase surface, MotionEvent evt)
        {
            ArgumentNullException.ThrowIfNull(surface);
            ArgumentNullException.ThrowIfNull(evt);
            action = evt.action;
            x = Read(evt.pointerPos, 0);
            // The offset goes into y alone. The pointerPos array keeps the raw positions, which is
            // why TrackPinch adds the offset itself.
            y = Read(evt.pointerPos, 1) + (evt.isMousePointer ? 0 : surface.GetTouchOffset());
            deltaX = evt.GetDeltaX();
            deltaY = evt.GetDeltaY();
            deltaTime = evt.GetDeltaTime();
            int count = evt.GetPointerCount();
            pointerCount = count;
            // The three arrays are sized together, so the id array's length answers for all of
            // them: two pointers need 2 ids, 4 position values and 6 delta values.
            if (pointerIds == null || pointerIds.Length != count)
            {
                pointerIds = new int[count];
                pointerPos = new float[2 * count];
                pointerDelta = new float[3 * count];
            }
            for (int i = 0; i < count; i++)
            {
                // Ids are indexed directly, so the event must carry at least as many as its
                // pointer count.
                pointerIds[i] = evt.pointerIds[i];
                // An event with fewer positions than ids reads 0 for the missing ones.
                pointerPos![2 * i] = Read(evt.pointerPos, 2 * i);
                pointerPos[(2 * i) + 1] = Read(evt.pointerPos, (2 * i) + 1);
                pointerDelta![3 * i] = Read(evt.pointerDelta, 3 * i);
                pointerDelta[(3 * i) + 1] = Read(evt.pointerDelta, (3 * i) + 1);
                pointerDelta[(3 * i) + 2] = Read(evt.pointerDelta, (3 * i) + 2);
            }
            isMousePointer = evt.isMousePointer;
            isRightClick = evt.isRightClick;
        }

        /// <summary>Copies another record; arrays the source lacks stay as they were.</summary>
        public void Copy(SurfaceBase? surface, MotionEventRecord evt)
        {
            ArgumentNullException.ThrowIfNull(evt);
            action = evt.action;
            x = evt.x;
            y = evt.y;
            deltaX = evt.deltaX;
            deltaY = evt.deltaY;
            deltaTime = evt.deltaTime;
            pointerCount = evt.pointerCount;
            pointerIds = CopyArray(evt.pointerIds, pointerIds);
            pointerPos = CopyArray(evt.pointerPos, pointerPos);
            pointerDelta = CopyArray(evt.pointerDelta, pointerDelta);
            isMousePointer = evt.isMousePointer;
            isRightClick = evt.isRightClick;
        }

        /// <summary>
        /// Copies the elements into the target's own array and replaces that array only when the
        /// length differs, so two records never share one.
        /// </summary>
        private static T[]? CopyArray<T>(T[]? source, T[]? target)
        {
            if (source == null)
            {
                return target;
            }
            if (target == null || target.Length != source.Length)
            {
                target = new T[source.Length];
            }
            Array.Copy(source, target, source.Length);
            return target;
        }

        /// <summary>
        /// The cast to uint turns a negative index into a huge one, so one comparison covers both
        /// ends.
        /// </summary>
        private static float Read(float[]? values, int index) =>
            values != null && (uint)index < (uint)values.Length ? values[index] : 0;

        public int GetAction() => action;

        public float GetX() => x;

        public float GetY() => y;

        public float GetDeltaX() => deltaX;

        public float GetDeltaY() => deltaY;

        public float GetDeltaTime() => deltaTime;

        public bool IsMousePointer() => isMousePointer;

        public bool IsRightClick() => isRightClick;

        public int GetPointerCount() => pointerCount;

        public int GetPointerId(int pointerIndex) => pointerIds![pointerIndex];

        public float GetX(int index) => pointerPos![2 * index];

        /// <summary>
        /// Positions lie as x, y pairs: pointer 1 has its y at index 3.
        /// </summary>
        public float GetY(int index) => pointerPos![(2 * index) + 1];
    }
}
