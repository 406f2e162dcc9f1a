using System.Globalization;
using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.Economy;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Fields;

/// <summary>
/// The grain yard's hopper: a grain trolley ("Trailler") drawn up beside it is tipped at
/// <see cref="TipRate"/> while the grain stream runs, and what it tipped goes into the player's silo
/// stock (by product) once the trolley is empty or pulls away. Contacts arrive through the station
/// volume's trigger relay.
/// </summary>
public class StorageHopper : Behaviour
{
    public ParticleEmitter? GrainEffect;
    public float TipRate = 120f;

    [NonSerialized] GrainLoad? tipping;
    [NonSerialized] int contacts;
    [NonSerialized] float tipped;
    [NonSerialized] ProductNames tippedProduct;

    /// <summary>A trolley ("Trailler") drove under the spout: its grain starts to run.</summary>
    public void ReceiverEnter(Collider other)
    {
        if (!IsTrolley(other)) return;
        var load = other.SceneObject.GetComponentInParent<GrainLoad>();
        if (load == null) return;
        if (!ReferenceEquals(load, tipping)) { Book(); contacts = 0; }
        tipping = load;
        contacts++;
    }

    /// <summary>The trolley left: the grain stops and what was tipped is booked.</summary>
    public void ReceiverExit(Collider other)
    {
        if (!IsTrolley(other)) return;
        var load = other.SceneObject.GetComponentInParent<GrainLoad>();
        if (load == null || !ReferenceEquals(load, tipping)) return;
        if (--contacts > 0) return;
        Book();
        tipping = null;
        Stream(false);
    }

    /// <summary>Where a trailer is under the spout: the spout volume's centre and half size on the ground (set up by the grain yard).</summary>
    public Transform? spoutArea;
    public System.Numerics.Vector2 spoutHalfSize = new(1.75f, 3f);

    /// <summary>One tipping step; allocates nothing.</summary>
    protected override void FixedUpdate()
    {
        TipTrailers();
        var load = tipping;
        if (load == null) return;
        if (!load.IsEmpty && load.Product != ProductNames.Null)
        {
            if (tipped <= 0f) tippedProduct = load.Product;
            tipped += load.Take(TipRate * Time.FixedDeltaTime);
            Stream(true);
            return;
        }
        Stream(false);
        if (tipped > 0f) Book();
    }

    /// <summary>A tipping trailer of grain (sacks, heap, corn crates) left unhitched under the spout goes into the silo at once.</summary>
    void TipTrailers()
    {
        if (spoutArea == null) return;
        var trailers = TippingTrailer.Live;
        for (int i = 0; i < trailers.Count; i++)
        {
            var k = trailers[i];
            if (k.IsEmpty || k.isAttached) continue;
            var product = k.LoadProduct;
            if (product is not (ProductNames.Wheat or ProductNames.Corn or ProductNames.Rice)) continue;
            var local = System.Numerics.Vector3.Transform(k.Transform.Position - spoutArea.Position, System.Numerics.Quaternion.Inverse(spoutArea.Rotation));
            if (MathF.Abs(local.X) > spoutHalfSize.X || MathF.Abs(local.Z) > spoutHalfSize.Y) continue;
            var body = k.GetComponent<Rigidbody>();
            if (body != null && body.Velocity.LengthSquared() > 0.09f) continue;
            var stock = StockManager.Instance;
            if (stock == null) return;
            IntoSilo(stock, product, k.TipAll());
        }
    }

    /// <summary>The grain tipped so far goes into the silo stock.</summary>
    void Book()
    {
        if (!(tipped > 0f)) return;
        float amount = tipped;
        tipped = 0f;
        var stock = StockManager.Instance;
        if (stock != null) IntoSilo(stock, tippedProduct, amount);
        if (tipping != null) tipping.ForgetProductIfEmpty();
    }

    /// <summary>Puts <paramref name="amount"/> of <paramref name="product"/> into the silo stock and tells the player.</summary>
    static void IntoSilo(StockManager stock, ProductNames product, float amount)
    {
        stock.AddToMySilo((int)product, amount);
        Notification.Note($"{amount.ToString("0", CultureInfo.InvariantCulture)} {product} tipped into the silo ({stock.MyStockAmount[(int)product].ToString("0", CultureInfo.InvariantCulture)} in store).");
    }

    void Stream(bool on)
    {
        if (GrainEffect == null) return;
        if (on && !GrainEffect.IsPlaying) GrainEffect.Play();
        else if (!on && GrainEffect.IsPlaying) GrainEffect.Stop();
    }

    static bool IsTrolley(Collider? other) => other != null && other.SceneObject.Name == HarvesterController.TrolleyName;
}
