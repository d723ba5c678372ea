using MotoPursuit.Game.Content.Bikes;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>The rider's two textures for one bike.</summary>
public readonly record struct BikerTextures(Texture2D? helmet, Texture2D? body);

/// <summary>
/// Dresses the chosen bike and its rider: the bike's paint and the rider's helmet and suit textures, by bike
/// index, on materials of its own that the models it dresses wear (its children, unless training or the results
/// screen); in a gameplay scene it also shows the chosen bike among its children and hands it to the arrow and
/// the level loader.
/// </summary>
public sealed class SelectBikeForLevel : Behaviour
{
    public static SelectBikeForLevel? instance;

    public LevelEnable? levelEnable;
    public Arrow? arrow;
    public BikerTextures[] bikerTextures = [];
    public Material? mtl_Chassis, mtl_Body, mtl_Seat;
    public Material? helmetMaterial, bodyBikerMaterial;
    /// <summary>The paint textures by bike index; without one, bike selection's are used.</summary>
    public BikeTextureAsset? bikeTextureAsset;

    protected override void Awake()
    {
        if (!instance.Alive()) instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        var t = transform;
        if (t.childCount == 0) return;
        var scene = SceneManager.GetActiveScene().name;
        if (scene == SceneNames.GameOver) return;
        int i = ChooseBikeManager.StoredIndex(t.childCount);
        var bike = t.GetChild(i).gameObject;
        bike.SetActive(true);
        if (arrow.Alive()) arrow.Bikes = bike;
        // training rides the bike in its own look
        if (scene == SceneNames.GamePlayTraining) return;
        for (int k = 0; k < t.childCount; k++) Wear(t.GetChild(k).gameObject);
        UpdateTextures(i);
        if (levelEnable.Alive()) levelEnable.Bike = bike;
    }

    /// <summary>Paints the bike materials with bike <paramref name="index"/>'s texture and dresses the rider; an index without an entry leaves that part as it is.</summary>
    public void UpdateTextures(int index)
    {
        var paints = (bikeTextureAsset ?? SelectBicycle.Instance?.bikeTextureAsset)?.Textures;
        if (paints is not null && index >= 0 && index < paints.Length)
        {
            // a bike without a texture keeps the paint it has
            if (paints[index].Albedo is { } albedo)
                foreach (var m in new[] { mtl_Chassis, mtl_Body, mtl_Seat })
                    if (m is not null) m.mainTexture = albedo;
        }
        else Log.Warning($"SelectBikeForLevel: no paint texture for bike {index}");

        if (index < 0 || index >= bikerTextures.Length) return;
        var rider = bikerTextures[index];
        if (helmetMaterial is not null && rider.helmet is not null) helmetMaterial.mainTexture = rider.helmet;
        if (bodyBikerMaterial is not null && rider.body is not null) bodyBikerMaterial.mainTexture = rider.body;
    }

    /// <summary>Every catalogue bike's own paint and rider textures, and fresh materials for the dressed bike and rider.</summary>
    public void UseBikeLooks()
    {
        int count = GameContent.Bikes.Count;
        var paints = new BikeTextureAsset { Textures = new BikeTextureAsset.BikeTextures[count] };
        bikerTextures = new BikerTextures[count];
        for (int i = 0; i < count; i++)
        {
            var (paint, helmet, suit) = BikeModelBuilder.Looks(i);
            paints.Textures[i] = new BikeTextureAsset.BikeTextures { Albedo = paint };
            bikerTextures[i] = new BikerTextures(helmet, suit);
        }
        bikeTextureAsset = paints;
        // one paint for chassis, body and seat: a bike's paint texture holds all three
        mtl_Chassis = mtl_Body = mtl_Seat = new Material(MaterialKind.Lit, Color.white, null, "Chosen Bike Paint");
        helmetMaterial = new Material(MaterialKind.Lit, Color.white, null, "Chosen Rider Helmet");
        bodyBikerMaterial = new Material(MaterialKind.Lit, Color.white, null, "Chosen Rider Suit");
    }

    /// <summary>
    /// Makes a built bike wear these materials: its paint (unless <paramref name="paint"/> is false) and its
    /// rider's helmet and suit, so what <see cref="UpdateTextures"/> chooses is what it shows.
    /// </summary>
    public void Wear(GameObject bike, bool paint = true)
    {
        var model = bike.GetComponent<BikeModel>();
        if (model is null) return;
        if (paint && mtl_Body is not null && model.Paint != mtl_Body)
        {
            foreach (var r in bike.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                var mats = r.sharedMaterials;
                bool worn = false;
                for (int k = 0; k < mats.Length; k++)
                    if (mats[k] == model.Paint)
                    {
                        mats[k] = mtl_Body;
                        worn = true;
                    }
                if (worn) r.sharedMaterials = mats;
            }
            model.Paint = mtl_Body;
        }
        foreach (var bone in model.Rider.All)
        {
            var m = bone == model.Rider.Head ? helmetMaterial : bodyBikerMaterial;
            if (bone.Alive() && m is not null && bone.GetComponent<MeshRenderer>() is { } r) r.sharedMaterial = m;
        }
    }

    /// <summary>A designer's tool: names the children "MotoBike 1", "MotoBike 2", … in order.</summary>
    public void ReNumberBikes()
    {
        for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.name = "MotoBike " + (i + 1);
    }
}
