/*
 * Picks one of several weighted elements at random and counts how often each is picked. Elements
 * go in through AddElement; the first Roll calls Reset, which turns the weights into shares of
 * their sum, and Roll then adds up those shares until they pass a draw from the generator. Select
 * counts the pick on the element and in the total and returns the id. Roll calls Reset only while
 * that total is zero, so elements added after a pick need an explicit Reset.
 * FixedDistributionBinary narrows this to a yes-or-no draw.
 */
using System.Collections.Generic;
using System.Globalization;
using System.Text;

namespace Vornel.Sim
{
    public class FixedDistributionElement
    {
        public int id;
        public Fixed weight;
        /// <summary>
        /// The weight divided by the sum of the weights; zero until the distribution's Reset fills
        /// it in.
        /// </summary>
        public Fixed probability;
        public Fixed rolls;
        /// <summary>
        /// Whole part of probability × PAD, set by the distribution's Reset. Weights 1 and 3 give
        /// shares 0.25 and 0.75 and pads 2 and 7, so the pads can sum to less than PAD.
        /// </summary>
        public Fixed pad;

        public Fixed PaddedRolls => rolls + pad;

        public void Reset()
        {
            probability = Fixed.ZERO;
            rolls = Fixed.ZERO;
        }
    }

    /// <summary>Weighted choice among elements, drawn from a <see cref="FixedRandom"/>.</summary>
    public class FixedDistribution
    {
        public struct RollDelta
        {
            public Fixed delta;
            public FixedDistributionElement? element;
        }

        public static readonly Fixed PAD = Fixed.Create(10);

        private readonly List<FixedDistributionElement> _elements = new List<FixedDistributionElement>();
        private readonly Fixed _noise;
        private Fixed _totalRolls;
        private Fixed _totalWeight;
        private readonly FixedRandom _rng;
        private readonly List<RollDelta> _deltas = new List<RollDelta>();

        /// <summary>
        /// Without a generator it makes its own from seed 1, so such distributions all repeat the
        /// same draws. A generator passed in is shared: drawing here advances it for its other
        /// users too.
        /// </summary>
        public FixedDistribution(Fixed noise, FixedRandom? rng)
        {
            _noise = noise;
            _rng = rng ?? new FixedRandom(1);
        }

        public Fixed PaddedRolls => _totalRolls + PAD;

        /// <summary>
        /// The share stays zero until Reset runs, so an element added between rolls takes no part
        /// of the range before then. Ids are not checked for duplicates.
        /// </summary>
        public void AddElement(int id, Fixed weight)
        {
            FixedDistributionElement e = new FixedDistributionElement();
            e.id = id;
            e.weight = weight;
            e.probability = Fixed.ZERO;
            e.rolls = Fixed.ZERO;
            _elements.Add(e);
        }

        public void Reset()
        {
            _totalRolls = Fixed.ZERO;
            _totalWeight = Fixed.ZERO;
            _deltas.Clear();
            for (int i = 0; i < _elements.Count; i++)
            {
                FixedDistributionElement e = _elements[i];
                e.Reset();
                _totalWeight = _totalWeight + e.weight;
                _deltas.Add(new RollDelta());
            }
            // Needs a second pass, because no share can be computed before the total is complete.
            for (int i = 0; i < _elements.Count; i++)
            {
                FixedDistributionElement e = _elements[i];
                // Weights that sum to zero give no element a share (the roll then falls to element 0).
                e.probability = _totalWeight.value == 0 ? Fixed.ZERO : e.weight / _totalWeight;
                e.pad = Fixed.Floor(e.probability * PAD);
            }
        }

        /// <summary>
        /// Calling this before the first Roll makes the total non-zero, and Roll then no longer
        /// calls Reset by itself.
        /// </summary>
        public int Select(FixedDistributionElement element)
        {
            element.rolls = element.rolls + 1;
            _totalRolls = _totalRolls + 1;
            return element.id;
        }

        /// <summary>The id of the chosen element, or −1 without elements.</summary>
        public int Roll()
        {
            // Returns before the draw, so an empty distribution does not advance the generator.
            if (_elements.Count == 0)
            {
                return -1;
            }
            if (_totalRolls == 0)
            {
                Reset();
            }

            // On an empty list the sort would still read its pivot, at index (0 − 1) / 2 = 0, and
            // throw.
            if (_deltas.Count > 0)
            {
                SortDeltas(_deltas, 0, _deltas.Count - 1);
            }
            for (int i = 0; i < _deltas.Count; i++)
            {
                RollDelta d = _deltas[i];
                if (d.delta < 0 && d.element != null && Fixed.Abs(d.delta) > _noise * d.element.probability)
                {
                    return Select(d.element);
                }
            }

            Fixed r = _rng.RandomFloat();
            Fixed sum = Fixed.ZERO;
            for (int i = 0; i < _elements.Count; i++)
            {
                FixedDistributionElement e = _elements[i];
                sum = sum + e.probability;
                // The comparison is strict, so an element with share zero is not picked here even
                // when r is 0. With shares 0.25 and 0.75, r = 0.25 fails against the first sum and
                // picks the second element.
                if (sum > r)
                {
                    return Select(e);
                }
            }
            // Reached when rounding leaves the sum short of 1: three equal weights get raw 21845
            // each, 65535 together, and a draw of raw 65535 is not below that.
            return Select(_elements[0]);
        }

        // Larger magnitudes first.
        private static int CompareDeltas(RollDelta a, RollDelta b)
        {
            return Fixed.Floor(Fixed.Abs(b.delta) - Fixed.Abs(a.delta)).ToInt();
        }

        // The simulation's quicksort (pivot read once, swap through a local copy), kept local to the
        // one list it sorts.
        private static void SortDeltas(List<RollDelta> list, int left, int right)
        {
            int i = left;
            int j = right;
            RollDelta p = list[(left + right) / 2];
            while (i <= j)
            {
                while (CompareDeltas(list[i], p) < 0)
                {
                    i++;
                }
                while (CompareDeltas(p, list[j]) < 0)
                {
                    j--;
                }
                if (i <= j)
                {
                    RollDelta tmp = list[i];
                    list[i] = list[j];
                    list[j] = tmp;
                    i++;
                    j--;
                }
            }
            if (left < j)
            {
                SortDeltas(list, left, j);
            }
            if (i < right)
            {
                SortDeltas(list, i, right);
            }
        }

        /// <summary>
        /// Not an override of object.ToString, so formatting a distribution as a string does not
        /// call it.
        /// </summary>
        public string toString()
        {
            StringBuilder sb = new StringBuilder();
            sb.AppendFormat(CultureInfo.InvariantCulture, "numElems={0} noise={1} totRolls={2} totWeight={3}",
                _elements.Count, _noise.ToString(), _totalRolls.ToString(), _totalWeight.ToString());
            for (int i = 0; i < _elements.Count; i++)
            {
                FixedDistributionElement e = _elements[i];
                sb.AppendFormat(CultureInfo.InvariantCulture, "\n  id={0} weight={1} rolls={2} prob={3}",
                    e.id, e.weight.ToString(), e.rolls.ToString(), e.probability.ToString());
            }
            return sb.ToString();
        }
    }

    /// <summary>Two elements: id 0 with weight, id 1 with maxWeight − weight.</summary>
    public class FixedDistributionBinary : FixedDistribution
    {
        public FixedDistributionBinary(Fixed noise, FixedRandom? rng, Fixed weight, Fixed maxWeight)
            : base(noise, rng)
        {
            AddElement(0, weight);
            AddElement(1, maxWeight - weight);
        }

        /// <summary>
        /// True with a chance of weight / maxWeight: weight 1 of 4 gives true for draws below 0.25.
        /// Weight 0 of a positive maximum gives false, but when both are zero the fallback to
        /// element 0 gives true.
        /// </summary>
        public bool Flip()
        {
            return Roll() == 0;
        }
    }
}
