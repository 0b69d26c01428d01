using System.Collections;
using System.Numerics;
using Platform.Core;

namespace Solitaire.Game;

// The celebration of a win: the cards leave the foundations one after another, the kings first, and bounce
// across the table until they are gone past its sides; then the win dialog. A press or key skips to it.
public partial class GameSystem
{
    /// <summary>Time between two cards leaving the foundations.</summary>
    public const float CASCADE_LAUNCH_INTERVAL = 0.08f;

    /// <summary>The longest a card flies before it is taken off the table, gone or not.</summary>
    public const float CASCADE_FLIGHT_MAX = 1.6f;

    /// <summary>The whole cascade never lasts longer than this.</summary>
    public const float CASCADE_TIME_MAX = 51 * CASCADE_LAUNCH_INTERVAL + CASCADE_FLIGHT_MAX;

    // Motion in table heights per second (squared for the fall), so the cascade looks the same on every window.
    private const float CascadeGravity = 3.2f;
    private const float CascadeBounce = 0.72f;
    private const float CascadeSpeedMin = 1.0f, CascadeSpeedMax = 1.5f;

    private readonly List<CascadeCard> m_cascade = new();
    private bool m_cascadePlaying;

    private sealed class CascadeCard
    {
        public required Card card;
        public Vector2 velocity;
        public float age;
        public bool gone;
    }

    /// <summary>The won cards are bouncing across the table.</summary>
    public bool isCascading => m_cascadePlaying;

    /// <summary>
    /// Launches the 52 cards from the foundations, top cards first, one foundation after the other, and moves
    /// them every frame until all have left the table (or flown their longest). Each card's speed and direction
    /// come from its id, so a replay looks the same and the deal's random sequence is left alone.
    /// </summary>
    private IEnumerator PlayCascade()
    {
        m_cascadePlaying = true;
        m_cascade.Clear();
        var order = new List<Card>(52);
        for (int depth = 12; depth >= 0; depth--)
            for (int f = 0; f < COLCOUNT_END; f++)
                if (depth < m_endCardGroup[f].Count) order.Add(m_endCardGroup[f][depth]);

        var table = m_rootMove.rect;
        float height = MathF.Max(1f, table.height);
        float next = 0f, clock = 0f;
        int launched = 0;
        while (launched < order.Count || m_cascade.Exists(c => !c.gone))
        {
            FrameDeadline.RequestFrame();
            float dt = Time.deltaTime;
            clock += dt;
            while (launched < order.Count && clock >= next)
            {
                Launch(order[launched], launched, height);
                launched++;
                next += CASCADE_LAUNCH_INTERVAL;
            }
            StepCascade(dt, table, height);
            yield return null;
        }
        EndCascade();
    }

    private void Launch(Card card, int index, float height)
    {
        card.ResetTween();
        card.transform.SetParent(m_rootMove, true);
        card.transform.SetAsLastSibling();
        // A fixed mix of the card's id: about three in four head across the wider part of the table.
        uint h = (uint)card.m_cardId * 2654435761u ^ (uint)index * 40503u;
        float u = (h & 0xFFFF) / 65535f, v = (h >> 16 & 0xFFFF) / 65535f;
        float speed = (CascadeSpeedMin + (CascadeSpeedMax - CascadeSpeedMin) * u) * height;
        float across = card.transform.localPosition.X < m_rootMove.rect.center.X ? 1f : -1f;
        float sign = v < 0.75f ? across : -across;
        m_cascade.Add(new CascadeCard { card = card, velocity = new Vector2(sign * speed, (0.1f + 0.5f * v) * height) });
    }

    // Moves every flying card by one frame: a fall under gravity, a bounce off the table's bottom edge, and off
    // the table once past a side.
    private void StepCascade(float dt, Platform.Rect table, float height)
    {
        float halfW = m_dimensionsHelper.cardWidth * 0.5f, halfH = m_dimensionsHelper.cardHeight * 0.5f;
        foreach (var c in m_cascade)
        {
            if (c.gone) continue;
            c.age += dt;
            var p = c.card.transform.localPosition;
            c.velocity.Y -= CascadeGravity * height * dt;
            p.X += c.velocity.X * dt;
            p.Y += c.velocity.Y * dt;
            float floor = table.yMin + halfH;
            if (p.Y < floor)
            {
                p.Y = floor + (floor - p.Y) * CascadeBounce;
                c.velocity.Y = -c.velocity.Y * CascadeBounce;
            }
            c.card.transform.localPosition = p;
            if (p.X + halfW < table.xMin || p.X - halfW > table.xMax || c.age >= CASCADE_FLIGHT_MAX)
            {
                c.gone = true;
                c.card.sceneObject.SetActive(false);
            }
        }
    }

    /// <summary>Every card back on its foundation at rest, as the won table is left when the dialog closes.</summary>
    private void EndCascade()
    {
        m_cascade.Clear();
        m_cascadePlaying = false;
        for (int f = 0; f < COLCOUNT_END; f++) LayOutPile(POS_END, f);
    }
}
