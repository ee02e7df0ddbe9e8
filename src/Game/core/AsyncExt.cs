namespace GameClient;

/// <summary>A loop over a sequence whose steps finish through a callback (steps that wait for an answer).</summary>
public static class AsyncExt
{
    /// <summary>
    /// Calls block(item, next) for the first item; each call of next moves on to the following item, and after
    /// the last one (at once for an empty sequence) done runs. A step that calls next twice moves on only once.
    /// </summary>
    public static void ForEachAsync<T>(IEnumerable<T> sequence, Action<T, Action> block, Action? done)
    {
        var e = sequence.GetEnumerator();
        Step();

        void Step()
        {
            if (!e.MoveNext())
            {
                e.Dispose();
                done?.Invoke();
                return;
            }

            bool moved = false;
            block(e.Current, () =>
            {
                if (moved) return;
                moved = true;
                Step();
            });
        }
    }
}
