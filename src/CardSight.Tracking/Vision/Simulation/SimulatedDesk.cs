/*
 * Renders each frame of a synthetic video by warping flat pictures through one desk-to-image
 * homography, and records where each card landed. The constructor builds what does not change:
 * card levels, desk texture, vignette and noise pictures. Read then works out the camera, draws
 * the desk and the cards in list order, and adds glare, light, blur, noise and JPEG loss before
 * converting to RGB. It leaves its homography and frame counter behind, and the mouse hooks use
 * them to turn pixels back into desk millimetres, so they refer to the last frame read. Changed
 * placements show from the next Read.
 */
using System.Numerics;
using OpenCvSharp;

namespace CardSight.Tracking.Vision;

/// <summary>
/// A camera filming printed cards on a wooden desk, for running and testing without a webcam: the camera drifts
/// along a gentle path (or a scripted one), with sensor noise, optional motion blur, vignetting and slowly
/// changing light. Everything is drawn from the seed, so a sequence repeats exactly, and the desk knows where
/// every card really is in every frame (<see cref="Truth"/>). The hooks <see cref="CardAt"/>,
/// <see cref="DragCard"/>, <see cref="ToggleCard"/> and <see cref="CameraMoving"/> are what a window binds to the
/// mouse and keyboard.
/// </summary>
public sealed class SimulatedDesk : IFrameSource
{
    /// <summary>
    /// With the half sizes below, the desk measures 800 × 600 mm and its texture 1600 × 1200
    /// pixels.
    /// </summary>
    private const double TexturePixelsPerMm = 2;
    private const double DeskHalfWidth = 400;
    private const double DeskHalfHeight = 300;
    private const int NoiseFrames = 6;

    private readonly SimulatedDeskOptions options;
    private readonly List<SimulatedCard> cards;
    /// <summary>
    /// Runs parallel to cards: entry i holds the shrunken copies of cards[i], so both lists must
    /// grow together.
    /// </summary>
    private readonly List<Mat[]> levels = [];
    private readonly Mat desk;
    private readonly Mat frame;
    private readonly Mat rgb = new();
    private readonly Mat vignette;
    /// <summary>
    /// The entries stay null when the options ask for no noise.
    /// </summary>
    private readonly Mat[] noise = new Mat[NoiseFrames];
    private readonly Random random;
    private readonly CameraIntrinsics k;
    private readonly double phase;
    /// <summary>
    /// Identity until the first Read; after that, the mapping from desk millimetres to pixels of
    /// the last frame.
    /// </summary>
    private double[] deskToImage = [1, 0, 0, 0, 1, 0, 0, 0, 1];
    /// <summary>
    /// Counts every frame read. It drives scripted paths, light, glare and timestamps, which go on
    /// while the camera holds still.
    /// </summary>
    private long index;
    /// <summary>
    /// Advances only while CameraMoving is set, so the default path resumes where it stopped
    /// instead of jumping ahead.
    /// </summary>
    private long cameraClock;
    private IReadOnlyList<CardTruth> truth = [];

    /// <summary>
    /// Card pixels are copied into the levels here, but the size of each Picture is still read on
    /// every frame, so the pictures must stay alive as long as the desk is used.
    /// </summary>
    public SimulatedDesk(IEnumerable<SimulatedCard> cards, SimulatedDeskOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(cards);
        this.options = options ?? new SimulatedDeskOptions();
        this.cards = cards.ToList();
        random = new Random(this.options.Seed);
        // The first number drawn from the generator, ahead of the noise. Changing the order of the
        // draws changes the sequence that a seed gives.
        phase = random.NextDouble() * 100;
        k = CameraIntrinsics.FromFieldOfView(this.options.Width, this.options.Height, this.options.FieldOfViewDegrees);
        foreach (var c in this.cards) levels.Add(BuildLevels(c.Picture));
        desk = this.options.Surface is { } surface ? SurfaceTexture(surface) : BuildDeskTexture(this.options.Seed);
        frame = new Mat(this.options.Height, this.options.Width, MatType.CV_8UC3);
        vignette = BuildVignette(this.options.Width, this.options.Height);
        if (this.options.Noise > 0)
            for (var i = 0; i < NoiseFrames; i++) noise[i] = BuildNoise(this.options.Width, this.options.Height, this.options.Noise, random);
    }

    /// <summary>
    /// The default desk: up to six cards from the pictures in <paramref name="cardsDirectory"/> (chosen by the
    /// seed) laid out in two rows (three rows of two for a portrait desk), filmed along the default path. A card
    /// that has a search card (a picture named after it with <see cref="SearchCardSuffix"/>) lies beside it, the
    /// pair first, so that the two-stage flow of such a card can be seen.
    /// </summary>
    public static SimulatedDesk FromDirectory(string cardsDirectory, int seed = 1, int count = 6, bool portrait = false)
    {
        if (!Directory.Exists(cardsDirectory))
            throw new FrameSourceException($"simulated desk: card picture folder '{cardsDirectory}' does not exist");
        // The file system promises no order, so the names are sorted first; otherwise the same
        // seed could pick different cards on another machine.
        var files = Directory.GetFiles(cardsDirectory, "*.png").Order(StringComparer.Ordinal).ToList();
        if (files.Count == 0)
            throw new FrameSourceException($"simulated desk: no card pictures (*.png) in '{cardsDirectory}'");
        var rnd = new Random(seed);
        // ToList runs the shuffle once and fixes it. The same generator later gives the angles, so
        // these depend on the number of files as well as on the seed.
        var chosen = WithSearchCardsBeside(files.OrderBy(_ => rnd.Next()).ToList(), count);
        var cards = new List<SimulatedCard>();
        for (var i = 0; i < chosen.Count; i++)
        {
            var picture = Cv2.ImRead(chosen[i], ImreadModes.Color);
            if (picture.Empty()) throw new FrameSourceException($"simulated desk: card picture '{chosen[i]}' cannot be read");
            // Centres in millimetres. Portrait: x is −48 or 48 and y goes 100, 0, −100. Landscape:
            // x goes −95, 0, 95, first at y = 60, then at y = −60.
            var centre = portrait
                ? new Vector2(i % 2 == 0 ? -48 : 48, 100 - (100 * (i / 2)))
                : new Vector2(-95 + (95 * (i % 3)), i < 3 ? 60 : -60);
            cards.Add(new SimulatedCard(Path.GetFileNameWithoutExtension(chosen[i]), picture, new CardPlacement(centre, (rnd.NextDouble() * 24) - 12)));
        }
        var options = portrait ? new SimulatedDeskOptions { Seed = seed, Width = 480, Height = 640 } : new SimulatedDeskOptions { Seed = seed };
        return new SimulatedDesk(cards, options);
    }

    /// <summary>The name ending of a card's search card: "box_boy_find" is the search card of "box_boy".</summary>
    public const string SearchCardSuffix = "_find";

    /// <summary>
    /// The first <paramref name="count"/> pictures of the shuffled list, where a chosen card and its search card
    /// both come along, next to each other and ahead of the rest.
    /// </summary>
    internal static List<string> WithSearchCardsBeside(List<string> shuffled, int count)
    {
        static string Name(string f) => Path.GetFileNameWithoutExtension(f);
        // Names must be unique without their extension, as ToDictionary throws on a repeated key.
        var byName = shuffled.ToDictionary(Name, f => f, StringComparer.Ordinal);
        var pairs = new List<string>();
        var rest = new List<string>();
        // With count 2 and a shuffled list starting "box_boy_find", "tree", the first name brings
        // in "box_boy" from further down. The pair fills both places and "tree" is cut off by the
        // final Take.
        foreach (var f in shuffled.Take(count))
        {
            var name = Name(f);
            var card = name.EndsWith(SearchCardSuffix, StringComparison.Ordinal) ? name[..^SearchCardSuffix.Length] : name;
            // Either half of a pair leads here, because the suffix is stripped before both names
            // are looked up. A count below 2 has no room for a pair, so the picture is then
            // treated as a single one.
            if (byName.TryGetValue(card, out var cardFile) && byName.TryGetValue(card + SearchCardSuffix, out var searchFile) && count >= 2)
            {
                // When both halves are among the first pictures, the second one met finds the pair
                // already listed.
                if (!pairs.Contains(cardFile))
                {
                    pairs.Add(cardFile);
                    pairs.Add(searchFile);
                }
            }
            else
            {
                rest.Add(f);
            }
        }
        return pairs.Concat(rest).Take(count).ToList();
    }

    public string Description => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"simulated desk (seed {options.Seed})");

    public int Width => options.Width;

    public int Height => options.Height;

    public double FrameRate => options.FrameRate;

    public CameraIntrinsics Intrinsics => k;

    public IReadOnlyList<SimulatedCard> Cards => cards;

    /// <summary>Where every card really was in the last frame read, in the order of <see cref="Cards"/>.</summary>
    public IReadOnlyList<CardTruth> Truth => truth;

    /// <summary>Whether the camera follows its path; off, it holds still (space bar).</summary>
    public bool CameraMoving { get; set; } = true;

    /// <summary>The camera of the default path at a time in seconds: a slow drift and sway over the card rows.</summary>
    public DeskCamera DefaultCamera(double t) => new(
        options.Height > options.Width
            ? new Vector2((float)(35 * Math.Sin((0.21 * t) + phase)), (float)(50 * Math.Sin((0.33 * t) + 1 + phase)))
            : new Vector2((float)(80 * Math.Sin((0.21 * t) + phase)), (float)(45 * Math.Sin((0.33 * t) + 1 + phase))),
        250 + (40 * Math.Sin((0.17 * t) + phase)),
        18 + (12 * Math.Sin((0.13 * t) + (2 * phase))),
        25 * Math.Sin(0.09 * t),
        6 * Math.Sin((0.11 * t) + phase));

    /// <summary>
    /// Draws the next frame and replaces Truth. The steps follow the light's way through a camera:
    /// scene, lens and exposure, movement, sensor noise, compression.
    /// </summary>
    public CameraFrame Read()
    {
        var frameIndex = index++;
        var t = cameraClock / options.FrameRate;
        if (CameraMoving) cameraClock++;
        // A scripted path is asked by frame number and wins over the default one, so CameraMoving
        // does not stop it.
        var camera = options.CameraPath?.Invoke(frameIndex) ?? DefaultCamera(t);
        // Must be set before any card is drawn, as DrawCard reads the field.
        deskToImage = DeskToImage(camera);

        // Texture rows run down while desk Y runs away from the viewer, hence the negative scale.
        // The half-pixel terms map pixel centres: texture pixel (0, 0) lies at (−399.75, 299.75)
        // mm.
        double[] textureToDesk = [1 / TexturePixelsPerMm, 0, (0.5 / TexturePixelsPerMm) - DeskHalfWidth, 0, -1 / TexturePixelsPerMm, DeskHalfHeight - (0.5 / TexturePixelsPerMm), 0, 0, 1];
        // Covers the whole frame and so wipes the previous one; past its edges the desk is
        // mirrored, which leaves no empty areas in a wide view.
        using (var m = Homography.ToMat(Homography.Multiply(deskToImage, textureToDesk)))
            Cv2.WarpPerspective(desk, frame, m, frame.Size(), InterpolationFlags.Linear, BorderTypes.Reflect);

        // A new list for each frame, so a Truth taken earlier keeps its values. Later cards are
        // painted over earlier ones.
        var truth = new List<CardTruth>(cards.Count);
        for (var i = 0; i < cards.Count; i++) truth.Add(DrawCard(i, frameIndex));
        this.truth = truth;

        // Only the first card gets the reflection. It is added before the light and vignette step
        // and is therefore scaled along with the scene.
        if (options.Glare > 0 && truth.Count > 0 && truth[0].VisibleFraction > 0) Highlight(frame, truth[0].Corners, options.Glare, frameIndex);
        // Each exposure stop doubles the light: +1 gives a factor of 2, −1 a half. The slow change
        // adds up to 12 percent either way, with a period of about 9 seconds.
        var light = options.Light * Math.Pow(2, options.ExposureStops) * (options.LightChanges ? 1 + (0.12 * Math.Sin((frameIndex / options.FrameRate * 0.7) + phase)) : 1);
        // The vignette is 255 at the centre, so dividing by 255 makes it a factor of 1 there.
        // Results saturate: a pixel of 200 under light 1.5 would be 300 and becomes 255, like a
        // clipped sensor.
        Cv2.Multiply(frame, vignette, frame, light / 255.0);
        if (options.MotionBlur >= 1) MotionBlur(frame, options.MotionBlur, options.MotionBlurAngleDegrees);
        // Noise comes after the blur, since movement does not smear it. The pictures are centred
        // on 128, which is taken off again: 100 with a noise value of 133 gives 105.
        if (options.Noise > 0) Cv2.AddWeighted(frame, 1, noise[random.Next(NoiseFrames)], 1, -128, frame);
        if (options.JpegQuality > 0)
        {
            // Encodes and decodes the finished picture, so that compression artefacts also act on
            // the noise.
            Cv2.ImEncode(".jpg", frame, out var jpeg, new ImageEncodingParam(ImwriteFlags.JpegQuality, options.JpegQuality));
            using var decoded = Cv2.ImDecode(jpeg, ImreadModes.Color);
            decoded.CopyTo(frame);
        }

        Cv2.CvtColor(frame, rgb, ColorConversionCodes.BGR2RGB);
        var bytes = MatBytes.Copy(rgb);
        // Time comes from the frame number and not from a clock: at 30 frames a second, frame 60
        // is stamped 2 s however fast frames are read.
        return new CameraFrame(bytes, options.Width, options.Height, frameIndex, TimeSpan.FromSeconds(frameIndex / options.FrameRate));
    }

    /// <summary>The card under a frame pixel of the last frame, or -1.</summary>
    public int CardAt(float x, float y)
    {
        // Without an inverse no pixel can be traced back to the desk, so nothing is hit.
        if (Homography.Invert(deskToImage) is not { } inv) return -1;
        var desk = TargetGeometry.Project(inv, new Vector2(x, y));
        // Backwards, because the card drawn last lies on top.
        for (var i = cards.Count - 1; i >= 0; i--)
        {
            var c = cards[i];
            // Read has already moved the index on, so the last frame is index − 1; before the
            // first Read, frame 0 is used.
            var p = PlacementOf(i, Math.Max(0, index - 1));
            if (!p.OnDesk) continue;
            // Turns the offset back by the card's angle into the card's own axes. For a 63 mm wide
            // card turned 90 degrees, a point 40 mm further along desk Y becomes lx = 40, beyond
            // the half width of 31.5, and misses.
            var a = -p.AngleDegrees * Math.PI / 180;
            var d = desk - p.Centre;
            var lx = (d.X * Math.Cos(a)) - (d.Y * Math.Sin(a));
            var ly = (d.X * Math.Sin(a)) + (d.Y * Math.Cos(a));
            if (Math.Abs(lx) <= c.WidthMillimetres / 2 && Math.Abs(ly) <= c.HeightMillimetres / 2) return i;
        }
        return -1;
    }

    /// <summary>Slides a card on the desk so that the point under <paramref name="from"/> comes under <paramref name="to"/> (mouse drag).</summary>
    public void DragCard(int card, Vector2 from, Vector2 to)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(card);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(card, cards.Count);
        if (Homography.Invert(deskToImage) is not { } inv) return;
        // Both points are taken to the desk and only their difference is used, so the card keeps
        // its grip under the pointer instead of jumping its centre there.
        var delta = TargetGeometry.Project(inv, to) - TargetGeometry.Project(inv, from);
        var p = cards[card].Placement;
        // A card with a Path goes on following it, because PlacementOf asks the path first.
        cards[card].Placement = p with { Centre = p.Centre + delta };
    }

    /// <summary>Lays one more card on the desk, on top of the others (a card the user has just made); its index in <see cref="Cards"/>.</summary>
    public int LayCard(SimulatedCard card)
    {
        ArgumentNullException.ThrowIfNull(card);
        // Levels go in first: if the picture cannot be converted, the exception leaves both lists
        // at equal length.
        levels.Add(BuildLevels(card.Picture));
        cards.Add(card);
        return cards.Count - 1;
    }

    /// <summary>Takes a card off the desk or puts it back (number keys).</summary>
    public void ToggleCard(int card)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(card);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(card, cards.Count);
        var p = cards[card].Placement;
        // Only the flag flips; centre and angle are kept, so the card comes back where it lay.
        cards[card].Placement = p with { OnDesk = !p.OnDesk };
    }

    /// <summary>A card-sized picture of random shapes that is no target: for tests that must find nothing.</summary>
    public static Mat DistractorPicture(int seed, int width = 744, int height = 1039)
    {
        // The same seed and size repeat the picture. The default size has the proportions of a 63
        // × 88 mm card. The caller owns the returned Mat.
        var rnd = new Random(seed);
        var m = new Mat(height, width, MatType.CV_8UC3, new Scalar(rnd.Next(256), rnd.Next(256), rnd.Next(256)));
        for (var i = 0; i < 220; i++)
        {
            var color = new Scalar(rnd.Next(256), rnd.Next(256), rnd.Next(256));
            var p = new Point(rnd.Next(width), rnd.Next(height));
            switch (rnd.Next(3))
            {
                // A thickness of −1 fills the shape, so about half of the circles and rectangles
                // are solid and the others outlines.
                case 0: Cv2.Circle(m, p, 5 + rnd.Next(60), color, rnd.Next(2) == 0 ? -1 : 4, LineTypes.AntiAlias); break;
                case 1: Cv2.Rectangle(m, new Rect(p.X, p.Y, 10 + rnd.Next(90), 10 + rnd.Next(90)), color, rnd.Next(2) == 0 ? -1 : 5, LineTypes.AntiAlias); break;
                default: Cv2.Line(m, p, new Point(rnd.Next(width), rnd.Next(height)), color, 2 + rnd.Next(8), LineTypes.AntiAlias); break;
            }
        }
        Cv2.PutText(m, "NOT A CARD", new Point(60, height / 2), HersheyFonts.HersheyTriplex, 2.4, Scalar.All(20), 6, LineTypes.AntiAlias);
        return m;
    }

    /// <summary>
    /// Used for drawing and for hit testing alike, so that both agree on where a scripted card is
    /// in a given frame.
    /// </summary>
    private CardPlacement PlacementOf(int i, long frame) => cards[i].Path?.Invoke(frame) ?? cards[i].Placement;

    /// <summary>
    /// Paints card i into the frame, if any of it shows, and returns its true corners. The desk
    /// must already be drawn, as pixels around the card are left as they are.
    /// </summary>
    private CardTruth DrawCard(int i, long frame)
    {
        var card = cards[i];
        var place = PlacementOf(i, frame);
        var pic = card.Picture;
        var corners = TargetGeometry.Corners(pic.Width, pic.Height);
        var s = card.WidthMillimetres / pic.Width;
        var sy = card.HeightMillimetres / pic.Height;
        // Picture pixels to millimetres around the card's centre, with Y pointing up. At 744
        // pixels for 63 mm, column 0 maps to about −31.46, half a pixel inside the edge.
        double[] pixelToCard = [s, 0, (0.5 * s) - (card.WidthMillimetres / 2), 0, -sy, (card.HeightMillimetres / 2) - (0.5 * sy), 0, 0, 1];
        var a = place.AngleDegrees * Math.PI / 180;
        // A positive angle turns the card counter-clockwise as seen from above.
        double[] cardToDesk = [Math.Cos(a), -Math.Sin(a), place.Centre.X, Math.Sin(a), Math.Cos(a), place.Centre.Y, 0, 0, 1];
        var toImage = Homography.Multiply(deskToImage, Homography.Multiply(cardToDesk, pixelToCard));
        var image = new Vector2[4];
        var inFront = true;
        for (var k = 0; k < 4; k++)
        {
            // This is the corner's depth in front of the camera. At zero or less the projected
            // point has no meaning, so one such corner is enough to leave the card undrawn.
            var w = (toImage[6] * corners[k].X) + (toImage[7] * corners[k].Y) + toImage[8];
            if (w <= 0) inFront = false;
            image[k] = TargetGeometry.Project(toImage, corners[k]);
        }
        // The projected corners are still reported for a card that is off the desk or not in
        // front, but with nothing visible.
        if (!place.OnDesk || !inFront) return new CardTruth(card.Name, image, place.OnDesk, false, 0);

        var full = image.All(p => p.X >= 0 && p.Y >= 0 && p.X <= Width - 1 && p.Y <= Height - 1);
        var visible = VisibleFraction(image);
        if (visible <= 0) return new CardTruth(card.Name, image, true, false, 0);

        var width = (Vector2.Distance(image[0], image[1]) + Vector2.Distance(image[3], image[2])) / 2;
        var levels = this.levels[i];
        var level = 0;
        // Picks the smallest level still at least as wide as the card in the image, which avoids
        // aliasing without blurring. With widths 744, 372, 186, 93, 47 and a card 150 pixels wide,
        // that is 186.
        var widths = levels.Select(l => l.Width).ToArray();
        while (level < levels.Length - 1 && widths[level + 1] >= width) level++;
        var lvl = levels[level];
        var ax = pic.Width / (double)lvl.Width;
        var ay = pic.Height / (double)lvl.Height;
        // Level pixels are averages of blocks: at half size, pixel 0 covers full pixels 0 and 1,
        // whose middle is 0.5.
        double[] levelToFull = [ax, 0, (0.5 * ax) - 0.5, 0, ay, (0.5 * ay) - 0.5, 0, 0, 1];
        // Only the card's bounding box, clipped to the frame, is warped; the small margin keeps
        // rounding from cutting off its rim.
        var x0 = Math.Max(0, (int)Math.Floor(image.Min(p => p.X)) - 1);
        var y0 = Math.Max(0, (int)Math.Floor(image.Min(p => p.Y)) - 1);
        var x1 = Math.Min(Width, (int)Math.Ceiling(image.Max(p => p.X)) + 2);
        var y1 = Math.Min(Height, (int)Math.Ceiling(image.Max(p => p.Y)) + 2);
        if (x1 > x0 && y1 > y0)
        {
            double[] shift = [1, 0, -x0, 0, 1, -y0, 0, 0, 1];
            // A view onto the frame's own pixels, so the warp below paints straight into the
            // frame. The shift moves the origin to the corner of this box.
            using var roi = new Mat(this.frame, new Rect(x0, y0, x1 - x0, y1 - y0));
            using var m = Homography.ToMat(Homography.Multiply(shift, Homography.Multiply(toImage, levelToFull)));
            Cv2.WarpPerspective(lvl, roi, m, roi.Size(), InterpolationFlags.Linear, BorderTypes.Transparent);
        }
        return new CardTruth(card.Name, image, true, full, visible);
    }

    /// <summary>
    /// Share of the card's projected area inside the frame. Other cards lying on top are not taken
    /// into account.
    /// </summary>
    private double VisibleFraction(Vector2[] quad)
    {
        var q = quad.Select(p => new Point2f(p.X, p.Y)).ToArray();
        var area = Math.Abs(Cv2.ContourArea(q));
        // Seen almost edge-on, the card covers less than a pixel and counts as invisible; this
        // also avoids dividing by zero.
        if (area < 1) return 0;
        Point2f[] frame = [new(0, 0), new(Width - 1, 0), new(Width - 1, Height - 1), new(0, Height - 1)];
        // The last argument makes a card lying wholly inside the frame count as an overlap.
        var inter = Cv2.IntersectConvexConvex(q, frame, out _, true);
        return Math.Clamp(inter / area, 0, 1);
    }

    /// <summary>
    /// Builds the camera's axes (x right, y down, z along the view) and multiplies them with the
    /// intrinsics. Tilt must stay short of 90 degrees, where the up direction is parallel to the
    /// view and leaves nothing to normalise.
    /// </summary>
    private double[] DeskToImage(DeskCamera cam)
    {
        var tilt = cam.TiltDegrees * Math.PI / 180;
        var az = cam.AzimuthDegrees * Math.PI / 180;
        var ox = Math.Sin(az);
        var oy = -Math.Cos(az);
        // Tilted 30 degrees at a distance of 250 mm with azimuth 0, the camera stands 125 mm
        // towards the viewer and about 217 mm high.
        var c = new Vector3D(cam.Target.X + (cam.Distance * Math.Sin(tilt) * ox), cam.Target.Y + (cam.Distance * Math.Sin(tilt) * oy), cam.Distance * Math.Cos(tilt));
        var z = (new Vector3D(cam.Target.X, cam.Target.Y, 0) - c).Normalized();
        // Up in the image is the horizontal direction away from the camera. Unlike the desk's
        // vertical, it still works when looking straight down.
        var up = new Vector3D(-ox, -oy, 0);
        var y = -(up - (z * up.Dot(z))).Normalized();
        var x = y.Cross(z);
        var roll = cam.RollDegrees * Math.PI / 180;
        var xr = (x * Math.Cos(roll)) + (y * Math.Sin(roll));
        var yr = (y * Math.Cos(roll)) - (x * Math.Sin(roll));
        // Desk points have Z = 0, so the third rotation column drops out and a 3 × 3 homography
        // remains. Its last row yields the depth that DrawCard tests.
        double[] rt = [xr.X, xr.Y, -xr.Dot(c), yr.X, yr.Y, -yr.Dot(c), z.X, z.Y, -z.Dot(c)];
        double[] k = [this.k.Fx, 0, this.k.Cx, 0, this.k.Fy, this.k.Cy, 0, 0, 1];
        return Homography.Multiply(k, rt);
    }

    private readonly record struct Vector3D(double X, double Y, double Z)
    {
        public static Vector3D operator -(Vector3D a, Vector3D b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);

        public static Vector3D operator +(Vector3D a, Vector3D b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);

        public static Vector3D operator *(Vector3D a, double s) => new(a.X * s, a.Y * s, a.Z * s);

        public static Vector3D operator -(Vector3D a) => new(-a.X, -a.Y, -a.Z);

        public double Dot(Vector3D b) => (X * b.X) + (Y * b.Y) + (Z * b.Z);

        public Vector3D Cross(Vector3D b) => new((Y * b.Z) - (Z * b.Y), (Z * b.X) - (X * b.Z), (X * b.Y) - (Y * b.X));

        /// <summary>
        /// The length must not be zero, or the components are no longer finite numbers.
        /// </summary>
        public Vector3D Normalized() => this * (1 / Math.Sqrt(Dot(this)));
    }

    /// <summary>
    /// Halves the picture, rounding up, until it is at most 48 pixels wide; a narrower one has a
    /// single level. The first level is a copy, so the caller's picture is not drawn from later.
    /// </summary>
    private static Mat[] BuildLevels(Mat picture)
    {
        var levels = new List<Mat>();
        var level = new Mat();
        // Levels get three channels like the frame, because a warp into a Mat of another type
        // would not paint into the frame.
        if (picture.Channels() == 1) Cv2.CvtColor(picture, level, ColorConversionCodes.GRAY2BGR);
        else if (picture.Channels() == 4) Cv2.CvtColor(picture, level, ColorConversionCodes.BGRA2BGR);
        else picture.CopyTo(level);
        levels.Add(level);
        var w = level.Width;
        var h = level.Height;
        while (w > 48)
        {
            w = (w + 1) / 2;
            h = (h + 1) / 2;
            var next = new Mat();
            Cv2.Resize(level, next, new Size(w, h), 0, 0, InterpolationFlags.Area);
            levels.Add(next);
            level = next;
        }
        return [.. levels];
    }

    /// <summary>A picture cropped to the desk's shape around its centre and scaled to the desk texture's size.</summary>
    private static Mat SurfaceTexture(Mat picture)
    {
        if (picture.Empty() || picture.Type() != MatType.CV_8UC3)
            throw new ArgumentException("the desk surface must be a colour picture (8-bit, 3 channels)", nameof(picture));
        var w = (int)(2 * DeskHalfWidth * TexturePixelsPerMm);
        var h = (int)(2 * DeskHalfHeight * TexturePixelsPerMm);
        // The smaller ratio gives the largest crop in the desk's shape. A 1920 × 1080 picture has
        // ratios 1.2 and 0.9, so 1440 × 1080 is cut from its middle.
        var scale = Math.Min(picture.Width / (double)w, picture.Height / (double)h);
        var cw = Math.Max(1, (int)Math.Round(w * scale));
        var ch = Math.Max(1, (int)Math.Round(h * scale));
        using var crop = new Mat(picture, new Rect((picture.Width - cw) / 2, (picture.Height - ch) / 2, cw, ch));
        var texture = new Mat();
        // Averages areas when shrinking, to avoid aliasing, and interpolates when enlarging.
        Cv2.Resize(crop, texture, new Size(w, h), 0, 0, scale > 1 ? InterpolationFlags.Area : InterpolationFlags.Linear);
        return texture;
    }

    /// <summary>Wood grain with a few non-card things on it (sticky note, pen, coffee ring, scribbles).</summary>
    private static Mat BuildDeskTexture(int seed)
    {
        var w = (int)(2 * DeskHalfWidth * TexturePixelsPerMm);
        var h = (int)(2 * DeskHalfHeight * TexturePixelsPerMm);
        // A generator of its own, so the noise sequence is the same whether or not a surface
        // picture replaces this texture.
        var rnd = new Random(seed * 7919);
        var p1 = rnd.NextDouble() * 10;
        var p2 = rnd.NextDouble() * 10;
        var bytes = new byte[w * h * 3];
        var fine = new byte[w];
        for (var y = 0; y < h; y++)
        {
            rnd.NextBytes(fine);
            var wobble = (9 * Math.Sin((y * 0.0031) + p1)) + (3 * Math.Sin((y * 0.011) + p2));
            for (var x = 0; x < w; x++)
            {
                var u = x + wobble + (2 * Math.Sin((x * 0.002) + (y * 0.0007)));
                var grain = (0.5 * Math.Sin(u * 0.09)) + (0.3 * Math.Sin((u * 0.023) + p1)) + (0.2 * Math.Sin((u * 0.31) + p2));
                // The three grain weights add up to 1, so grain stays within ±1 and v between
                // about 0.68 and 0.96.
                var v = 0.82 + (0.1 * grain) + ((fine[x] - 128) / 3000.0);
                var o = ((y * w) + x) * 3;
                bytes[o] = (byte)Math.Clamp(78 * v, 0, 255);
                bytes[o + 1] = (byte)Math.Clamp(124 * v, 0, 255);
                bytes[o + 2] = (byte)Math.Clamp(172 * v, 0, 255);
            }
        }
        // FromPixelData wraps the array instead of copying it; Clone gives the texture memory of
        // its own.
        var desk = Mat.FromPixelData(h, w, MatType.CV_8UC3, bytes).Clone();
        // Desk millimetres to texture pixels, with Y flipped: (−250, 150) becomes (300, 300).
        // Sizes below are in texture pixels, so the 150-pixel note is 75 mm wide.
        static Point ToTex(double mmX, double mmY) =>
            new((int)((mmX + DeskHalfWidth) * TexturePixelsPerMm), (int)((DeskHalfHeight - mmY) * TexturePixelsPerMm));
        var note = ToTex(-250, 150);
        Cv2.Rectangle(desk, new Rect(note.X - 75, note.Y - 75, 150, 150), new Scalar(90, 230, 250), -1, LineTypes.AntiAlias);
        for (var i = 0; i < 5; i++)
            Cv2.Line(desk, new Point(note.X - 60, note.Y - 50 + (i * 24)), new Point(note.X + 20 + rnd.Next(40), note.Y - 45 + (i * 24)), new Scalar(120, 60, 30), 3, LineTypes.AntiAlias);
        var pen = ToTex(230, -170);
        var penBox = new RotatedRect(new Point2f(pen.X, pen.Y), new Size2f(300, 22), 28);
        Cv2.FillConvexPoly(desk, penBox.Points().Select(q => new Point((int)q.X, (int)q.Y)).ToArray(), new Scalar(170, 60, 30), LineTypes.AntiAlias);
        var cup = ToTex(250, 160);
        Cv2.Circle(desk, cup, 80, new Scalar(50, 70, 100), 8, LineTypes.AntiAlias);
        var scribble = ToTex(-240, -180);
        var last = scribble;
        for (var i = 0; i < 30; i++)
        {
            var next = new Point(scribble.X + rnd.Next(-90, 90), scribble.Y + rnd.Next(-60, 60));
            Cv2.Line(desk, last, next, new Scalar(140, 40, 40), 2, LineTypes.AntiAlias);
            // Each stroke starts where the last one ended, which makes the scribble one connected
            // line.
            last = next;
        }
        return desk;
    }

    private static Mat BuildVignette(int w, int h)
    {
        var bytes = new byte[w * h * 3];
        var cx = (w - 1) / 2.0;
        var cy = (h - 1) / 2.0;
        var r2 = (cx * cx) + (cy * cy);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                // Squared distance from the centre relative to a corner's: 0 in the middle, 1 in
                // the corners, where the factor falls to 72 percent (184 of 255).
                var d = (((x - cx) * (x - cx)) + ((y - cy) * (y - cy))) / r2;
                var v = (byte)Math.Round(255 * (1 - (0.28 * d)));
                var o = ((y * w) + x) * 3;
                bytes[o] = v;
                bytes[o + 1] = v;
                bytes[o + 2] = v;
            }
        return Mat.FromPixelData(h, w, MatType.CV_8UC3, bytes).Clone();
    }

    private static Mat BuildNoise(int w, int h, double sigma, Random rnd)
    {
        var bytes = new byte[w * h * 3];
        // Fills two bytes per step; the check inside covers an odd number of bytes, as with odd
        // width and height.
        for (var i = 0; i < bytes.Length; i += 2)
        {
            // Box-Muller gives two normal samples per pair of uniforms.
            var u1 = 1.0 - rnd.NextDouble();
            var u2 = rnd.NextDouble();
            var r = Math.Sqrt(-2 * Math.Log(u1)) * sigma;
            // 128 stands for no noise, so that negative values fit into a byte. Every colour
            // channel gets its own sample.
            bytes[i] = (byte)Math.Clamp(128 + (r * Math.Cos(2 * Math.PI * u2)), 0, 255);
            if (i + 1 < bytes.Length) bytes[i + 1] = (byte)Math.Clamp(128 + (r * Math.Sin(2 * Math.PI * u2)), 0, 255);
        }
        return Mat.FromPixelData(h, w, MatType.CV_8UC3, bytes).Clone();
    }

    /// <summary>A soft white reflection over a card, drifting slowly across it, covering about <paramref name="share"/> of it.</summary>
    private static void Highlight(Mat frame, IReadOnlyList<Vector2> card, double share, long frameIndex)
    {
        var q = card.Select(p => new Point2f(p.X, p.Y)).ToArray();
        var area = Math.Abs(Cv2.ContourArea(q));
        // Radius of a circle with the wanted area: a share of 0.25 of a 10000-pixel card gives
        // about 28 pixels.
        var radius = Math.Sqrt(share * area / Math.PI);
        // The centre wanders between 20 and 80 percent across the card and 20 and 60 percent down
        // it. The different speeds keep it from going back and forth on one line.
        var t = 0.5 + (0.3 * Math.Sin(frameIndex * 0.05));
        var u = 0.4 + (0.2 * Math.Cos(frameIndex * 0.04));
        var top = Vector2.Lerp(card[0], card[1], (float)t);
        var bottom = Vector2.Lerp(card[3], card[2], (float)t);
        var centre = Vector2.Lerp(top, bottom, (float)u);
        using var glare = new Mat(frame.Size(), MatType.CV_8UC3, Scalar.All(0));
        // A flat core with a soft rim, as a lamp's reflection on glossy paper.
        Cv2.Circle(glare, new Point((int)centre.X, (int)centre.Y), (int)Math.Max(1, radius * 0.8), Scalar.All(235), -1, LineTypes.AntiAlias);
        Cv2.GaussianBlur(glare, glare, new Size(0, 0), Math.Max(1, radius * 0.25));
        // The sum saturates, so bright parts under the core clip to white and lose their print.
        Cv2.Add(frame, glare, frame);
    }

    private static void MotionBlur(Mat frame, double length, double angleDegrees)
    {
        // Always odd, so the kernel has a middle pixel, with room around the line: length 4.2
        // gives 5, then 7.
        var size = ((int)Math.Ceiling(length) | 1) + 2;
        using var kernel = new Mat(size, size, MatType.CV_32FC1, Scalar.All(0));
        var c = size / 2.0;
        var a = angleDegrees * Math.PI / 180;
        Cv2.Line(kernel, new Point((int)Math.Round(c - (Math.Cos(a) * length / 2)), (int)Math.Round(c - (Math.Sin(a) * length / 2))),
            new Point((int)Math.Round(c + (Math.Cos(a) * length / 2)), (int)Math.Round(c + (Math.Sin(a) * length / 2))), Scalar.All(1), 1, LineTypes.AntiAlias);
        // Scaled to a sum of 1, so the blur keeps the picture's brightness.
        var sum = Cv2.Sum(kernel).Val0;
        if (sum > 0) Cv2.Multiply(kernel, Scalar.All(1 / sum), kernel);
        Cv2.Filter2D(frame, frame, -1, kernel);
    }

    public void Dispose()
    {
        foreach (var levels in this.levels)
            foreach (var l in levels) l.Dispose();
        desk.Dispose();
        frame.Dispose();
        rgb.Dispose();
        vignette.Dispose();
        // The entries are null when the desk was built without noise.
        foreach (var n in noise) n?.Dispose();
    }
}
