using System.Collections.Generic;

namespace Vornel.Sim
{
    public static class FixedUtils
    {
        /// <summary>Fisher–Yates from the end, in place: one draw per element after the first, with
        /// maxima count, count − 1, …, 2.</summary>
        public static List<T> Shuffle<T>(List<T> list, FixedRandom rng)
        {
            int n = list.Count;
            while (n > 1)
            {
                int k = rng.Next(n);
                T kept = list[k];
                list[k] = list[n - 1];
                list[n - 1] = kept;
                n = n - 1;
            }
            return list;
        }
    }
}
