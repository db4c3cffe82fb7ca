/*
 * Holds the wording the game shows to players, as a dictionary from a dotted key to one text per
 * language. The static field runs Build once, when the type is initialized, and Build fills the
 * dictionary through its local function E, one call per key. A reader picks the array by key and
 * then the text by language index: 0 is English, 1 German, 2 Spanish. Texts with {0}, {1} and so
 * on are templates: a translation may move a slot within its sentence, but the numbers must keep
 * the same meaning in the three languages, because one argument list serves them all.
 */
namespace Bitewater.Game;

/// <summary>
/// The string table: each text once, in English, German and Spanish, side by side so none is forgotten.
/// {0}, {1}... are filled in by <see cref="Loc.F"/>; ":N0" writes a number with the language's separators.
/// The German and Spanish are written for players of those languages, not word for word.
/// </summary>
public static class LocTable
{
    /// <summary>Key → texts in the order of <see cref="Loc.Languages"/>.</summary>
    public static readonly IReadOnlyDictionary<string, string[]> Entries = Build();

    /// <summary>
    /// Runs from the initializer of Entries, before any caller can read the table. An exception in
    /// here therefore surfaces as a TypeInitializationException at the first use of the type, and
    /// every later use fails the same way.
    /// </summary>
    static Dictionary<string, string[]> Build()
    {
        // Ordinal comparison makes keys case-sensitive and independent of the computer's culture.
        // "board.Rank" is found, "board.rank" is not, so a key put together in code must match the
        // spelling here to the letter.
        var d = new Dictionary<string, string[]>(StringComparer.Ordinal);
        // The three required parameters turn a forgotten translation into a compile error. Their
        // order becomes the array order, so it must stay in step with Loc.Languages; a fourth
        // language needs a new parameter here and a text in each call. Add throws an
        // ArgumentException on a key that is already present, which stops a second entry from
        // silently replacing the first.
        void E(string key, string en, string de, string es) => d.Add(key, [en, de, es]);

        // ---- shared ----
        E("common.back", "Back", "Zurück", "Volver");
        // The arrow is part of the text, so this is a separate key from common.back and the caller
        // adds nothing in front.
        E("common.backArrow", "< Back", "< Zurück", "< Volver");
        E("common.close", "Close", "Schließen", "Cerrar");
        E("common.yes", "Yes", "Ja", "Sí");
        E("common.no", "No", "Nein", "No");
        E("common.cancel", "Cancel", "Abbrechen", "Cancelar");
        // Kept apart from common.yes and common.no although the Spanish texts are the same: German
        // says "An" and "Aus" for a switch but "Ja" and "Nein" for an answer, so merging the pairs
        // would break it.
        E("common.on", "On", "An", "Sí");
        E("common.off", "Off", "Aus", "No");
        E("common.locked", "Locked", "Gesperrt", "Bloqueado");
        E("common.lockedCaps", "LOCKED", "GESPERRT", "BLOQUEADO");
        E("common.start", "START", "LOS", "EMPEZAR");
        E("common.menu", "Menu", "Menü", "Menú");
        E("common.restart", "Restart", "Neustart", "Reiniciar");
        E("common.settings", "Settings", "Einstellungen", "Ajustes");
        E("common.done", "{0}: done", "{0}: erledigt", "{0}: hecho");

        // ---- title ----
        E("title.name", "Bitewater", "Bitewater", "Bitewater");
        E("title.tagline", "Snap, splash and snack your way along the shore", "Schnapp, platsch und mampf dich die Küste entlang",
            "Muerde, salpica y picotea por toda la costa");
        E("title.play", "PLAY", "SPIELEN", "JUGAR");
        // The state is written into the whole label rather than joined from common.on, so a change
        // to the word for on or off has to be repeated here and in title.musicOff.
        E("title.musicOn", "Music: On", "Musik: An", "Música: Sí");
        E("title.musicOff", "Music: Off", "Musik: Aus", "Música: No");
        E("title.moreGames", "More Games", "Mehr Spiele", "Más juegos");
        E("title.pro", "Pro Edition", "Pro-Version", "Edición Pro");
        E("title.privacy", "Privacy", "Datenschutz", "Privacidad");
        E("title.achievements", "Achievements", "Erfolge", "Logros");
        E("title.quit", "Quit", "Beenden", "Salir");
        E("title.leaderboard", "Best Scores", "Bestenliste", "Récords");
        E("title.credits", "Credits", "Mitwirkende", "Créditos");
        E("title.replays", "Replays", "Wiederholungen", "Repeticiones");
        // N0 groups the digits and drops decimals: 12500 gives "12,500" in English and "12.500" in
        // German. It acts on numbers only; a value already turned into a string is inserted as it
        // is, without separators.
        E("title.experience", "Experience: {0:N0}", "Erfahrung: {0:N0}", "Experiencia: {0:N0}");
        E("title.proBadge", "PRO EDITION  ·  NO ADS", "PRO-VERSION  ·  OHNE WERBUNG", "EDICIÓN PRO  ·  SIN ANUNCIOS");
        E("title.touchHint", "Tap PLAY to start  ·  Tap a button to choose", "Tippe auf SPIELEN  ·  Tippe auf eine Schaltfläche zum Wählen",
            "Toca JUGAR para empezar  ·  Toca un botón para elegir");
        E("title.hint", "Enter to play  ·  Tab and arrows to choose  ·  Esc to go back",
            "Enter spielt  ·  Tab und Pfeile wählen  ·  Esc geht zurück",
            "Intro para jugar  ·  Tab y flechas para elegir  ·  Esc para volver");
        E("title.videoBonus", "Video bonus: {0:N0}", "Videobonus: {0:N0}", "Bonus de vídeo: {0:N0}");
        E("title.watchVideo", "Watch a video", "Video ansehen", "Ver un vídeo");
        E("title.adTest", "Ad test", "Werbetest", "Prueba de anuncios");

        // ---- level select ----
        E("select.heading", "Choose your mission", "Wähle deine Mission", "Elige tu misión");
        E("select.hunter", "YOUR HUNTER", "DEIN JÄGER", "TU CAZADOR");
        E("select.crocodile", "Crocodile", "Krokodil", "Cocodrilo");
        E("select.crocodileHint", "Grows with every level", "Wächst mit jedem Level", "Crece con cada nivel");
        E("select.zibb", "Zibb", "Zibb", "Zibb");
        // The J is plain text and not a slot, so a different jump key means editing the three
        // texts by hand.
        E("select.zibbHint", "Jumps (J) and swipes from a stand", "Springt (J) und schlägt aus dem Stand zu", "Salta (J) y araña sin moverse");
        E("select.needsLevel", "Reach level {0} to play", "Ab Level {0} spielbar", "Llega al nivel {0} para jugar");
        E("select.best", "Best: {0:N0}", "Rekord: {0:N0}", "Récord: {0:N0}");
        E("select.proOnly", "PRO EDITION", "PRO-VERSION", "EDICIÓN PRO");
        E("select.pick", "Pick a mission", "Wähle eine Mission", "Elige una misión");
        E("select.day", "Day", "Tag", "Día");
        E("select.night", "Night", "Nacht", "Noche");
        // The Spanish status words are feminine ("JUGADA", "NUEVA", "ganada") because they agree
        // with "misión". Using these entries for a masculine noun would read wrong in Spanish
        // while English and German still looked right.
        E("select.played", "PLAYED", "GESPIELT", "JUGADA");
        E("select.new", "NEW", "NEU", "NUEVA");
        E("select.statusWon", "{0} · won, {1} stars", "{0} · gewonnen, {1} Sterne", "{0} · ganada, {1} estrellas");
        E("select.statusPlayed", "{0} · played", "{0} · gespielt", "{0} · jugada");
        E("select.statusNew", "{0} · not played yet", "{0} · noch nicht gespielt", "{0} · sin jugar");
        // The tick is a character inside the text, so the font that draws it needs that glyph. The
        // same goes for the middle dots, dashes, typographic quotes and accented letters elsewhere
        // in the table.
        E("select.taskDone", "{0}  ✓ done", "{0}  ✓ erledigt", "{0}  ✓ hecho");
        E("map.1", "Bitewater Beach", "Bitewater-Strand", "Playa Bitewater");
        E("map.2", "Harbour Promenade", "Hafenpromenade", "Paseo del Puerto");
        E("map.3", "Open Ocean", "Offenes Meer", "Mar abierto");
        // Unlike map.1 to map.3, which are complete names, this one is a template: with 4 in {0}
        // it gives "Map 4". A map that gets a name of its own needs its own key beside those
        // three.
        E("map.other", "Map {0}", "Karte {0}", "Mapa {0}");
        // What follows "mission." is an identifier, underscores and capitals included. The third
        // map's pair carries an extra "_Ocean", so a key put together as "mission.Map3_Day" finds
        // nothing.
        E("mission.Map1_Day", "Breakfast on the Boardwalk", "Frühstück auf dem Steg", "Desayuno en el paseo");
        E("mission.Map1_Night", "Moonlight Snack", "Mondscheinhappen", "Tentempié a la luz de la luna");
        E("mission.Map2_Day", "Promenade Panic", "Panik auf der Promenade", "Pánico en el paseo");
        E("mission.Map2_Night", "Midnight Feast", "Nächtliches Festmahl", "Festín de medianoche");
        E("mission.Map3_Ocean_Day", "Open Water", "Offene See", "Aguas abiertas");
        E("mission.Map3_Ocean_Night", "Leviathan", "Leviathan", "Leviatán");

        // ---- tasks ----
        E("task.destroyMany", "Destroy {0} {1}", "{0} {1} zerstören", "Destruye {0} {1}");
        E("task.destroyOne", "Destroy {0}", "{0} zerstören", "Destruye {0}");
        E("task.survive", "Survive and destroy all", "Überleben und alles zerstören", "Sobrevive y destrúyelo todo");
        E("task.generic", "Task", "Aufgabe", "Tarea");
        // Identical in the three languages, yet still a table entry, so a caller can treat it like
        // other texts. With "sharks", 3 and 5 it gives "sharks 3/5".
        E("task.count", "{0} {1}/{2}", "{0} {1}/{2}", "{0} {1}/{2}");
        E("task.achievement", "{0} {1} of {2}", "{0}: {1} von {2}", "{0}: {1} de {2}");
        E("banner.progress", "Task progress", "Fortschritt", "Progreso de la tarea");
        E("banner.complete", "Task Complete!", "Aufgabe geschafft!", "¡Tarea cumplida!");
        E("banner.next", "Next task", "Nächste Aufgabe", "Siguiente tarea");
        E("banner.achievementProgress", "Achievement progress", "Erfolg in Arbeit", "Progreso del logro");
        E("banner.achievementComplete", "Achievement Complete!", "Erfolg freigeschaltet!", "¡Logro conseguido!");
        // what was hit, one and many (the popups, the task list and the tasks' texts)
        E("kind.Human", "person", "Person", "persona");
        E("kind.Human.many", "people", "Personen", "personas");
        E("kind.Umbrella", "umbrella", "Sonnenschirm", "sombrilla");
        E("kind.Umbrella.many", "umbrellas", "Sonnenschirme", "sombrillas");
        E("kind.Ball", "ball", "Ball", "pelota");
        E("kind.Ball.many", "balls", "Bälle", "pelotas");
        E("kind.Shark", "shark", "Hai", "tiburón");
        E("kind.Shark.many", "sharks", "Haie", "tiburones");
        E("kind.Sofa", "sofa", "Sofa", "sofá");
        E("kind.Sofa.many", "sofas", "Sofas", "sofás");
        E("kind.Sunbed", "sunbed", "Sonnenliege", "tumbona");
        E("kind.Sunbed.many", "sunbeds", "Sonnenliegen", "tumbonas");
        E("kind.Chair", "chair", "Stuhl", "silla");
        E("kind.Chair.many", "chairs", "Stühle", "sillas");
        E("kind.Crate", "crate", "Kiste", "caja");
        E("kind.Crate.many", "crates", "Kisten", "cajas");
        E("kind.Table", "table", "Tisch", "mesa");
        E("kind.Table.many", "tables", "Tische", "mesas");
        E("kind.Crocodile", "crocodile", "Krokodil", "cocodrilo");
        E("kind.Crocodile.many", "crocodiles", "Krokodile", "cocodrilos");
        E("kind.Boat", "boat", "Boot", "barco");
        E("kind.Boat.many", "boats", "Boote", "barcos");
        E("kind.Whale", "whale", "Wal", "ballena");
        E("kind.Whale.many", "whales", "Wale", "ballenas");
        // German "Kleinholz" has no plural, so both forms carry the same word. The second entry is
        // still needed for a lookup that adds ".many".
        E("kind.Misc", "smash", "Kleinholz", "destrozo");
        E("kind.Misc.many", "smashes", "Kleinholz", "destrozos");
        // The abbreviation is "EP" in German. It is also typed directly into end.stats and
        // popup.xpHint, so changing it means editing those entries too.
        E("kind.XP", "XP", "EP", "XP");
        E("kind.XP.many", "XP", "EP", "XP");
        // Stands outside the pairs above: there is no "kind.hit.many", so a plural lookup must not
        // be made for it.
        E("kind.hit", "hit", "Treffer", "golpe");
        // The plus sign belongs to the text, so the argument should come without one. There is no
        // N0 here: the number 1500 shows as "+1500", without a separator.
        E("popup.score", "+{0} {1}", "+{0} {1}", "+{0} {1}");
        E("popup.levelUp", "LEVEL UP!", "LEVEL UP!", "¡SUBES DE NIVEL!");

        // ---- achievements ----
        E("ach.title", "Achievements", "Erfolge", "Logros");
        E("ach.summary", "{0} of {1} complete", "{0} von {1} geschafft", "{0} de {1} conseguidos");
        E("ach.complete", "✓ Complete", "✓ Geschafft", "✓ Conseguido");
        E("ach.progress", "{0} / {1} in one game", "{0} / {1} in einem Spiel", "{0} / {1} en una partida");
        // The part after "ach." is the achievement's identifier, in lower case with underscores.
        // The titles are jokes remade for each language: "Walfahrt" plays on the German word for a
        // pilgrimage and is no translation of "Whale of a Time". Correcting one towards the
        // English would lose the joke.
        E("ach.first_bite", "First Bite", "Erster Biss", "Primer mordisco");
        E("ach.lunch_rush", "Lunch Rush", "Mittagsansturm", "Hora punta del almuerzo");
        E("ach.beach_bully", "Beach Bully", "Strandrowdy", "El matón de la playa");
        E("ach.couch_potato", "Couch Potato", "Couch-Potato", "Adicto al sofá");
        E("ach.own_goal", "Own Goal", "Eigentor", "Gol en propia puerta");
        E("ach.crate_expectations", "Crate Expectations", "Kistenweise Erwartungen", "Grandes cajas");
        E("ach.shipwrecker", "Shipwrecker", "Schiffbrecher", "Hundebarcos");
        E("ach.jaws_who", "Jaws Who?", "Weißer wer?", "¿Tiburón quién?");
        E("ach.whale_of_a_time", "Whale of a Time", "Walfahrt", "Una ballena de tarde");
        E("ach.shiny_hoarder", "Shiny Hoarder", "Glitzersammler", "Urraca brillante");
        E("ach.ocean_sweep", "Ocean Sweep", "Meeresputz", "Barrida oceánica");
        E("ach.feeding_frenzy", "Feeding Frenzy", "Fressrausch", "Frenesí voraz");

        // ---- loading ----
        E("loading.title", "Loading...", "Lädt …", "Cargando…");
        E("loading.tip", "Tip: every person you bite fills up your energy", "Tipp: Jeder Biss in eine Person füllt deine Energie auf",
            "Consejo: cada persona que muerdes te recarga la energía");

        // ---- side panels ----
        E("pro.title", "Bitewater Pro", "Bitewater Pro", "Bitewater Pro");
        // No entry holds a line break, so a long paragraph like this one must be wrapped where it
        // is drawn. Leave room for the longest language, which need not be English.
        E("pro.body", "The paid edition of Bitewater plays without any ads. Its store page opens in your web browser.",
            "Die Kaufversion von Bitewater kommt ganz ohne Werbung aus. Ihre Store-Seite öffnet sich im Browser.",
            "La edición de pago de Bitewater no tiene ningún anuncio. Su página de la tienda se abre en tu navegador.");
        E("pro.store", "Open store page", "Store-Seite öffnen", "Abrir la tienda");
        // The three browser hints differ by desktop system. The Windows and macOS ones spell out a
        // settings path using the names that system shows in each language, so those names should
        // be checked against the system, not translated freely.
        E("pro.browserLinux", "It opens in the web browser your desktop has set as its default.", "Sie öffnet sich im Standardbrowser deines Desktops.",
            "Se abre en el navegador predeterminado de tu escritorio.");
        E("pro.browserWindows", "It opens in your default browser (Settings > Apps > Default apps).", "Sie öffnet sich im Standardbrowser (Einstellungen > Apps > Standard-Apps).",
            "Se abre en tu navegador predeterminado (Configuración > Aplicaciones > Aplicaciones predeterminadas).");
        E("pro.browserMac", "It opens in your default browser (System Settings > Desktop & Dock).", "Sie öffnet sich im Standardbrowser (Systemeinstellungen > Schreibtisch & Dock).",
            "Se abre en tu navegador predeterminado (Ajustes del Sistema > Escritorio y Dock).");
        E("privacy.title", "Privacy", "Datenschutz", "Privacidad");
        // The first sentence says the page has already opened, so this text fits only after the
        // browser was launched. The second describes what is stored and fetched; if that behaviour
        // changes, the statement has to change with it in the three languages.
        E("privacy.body",
            "Our privacy policy has opened in your web browser. Bitewater keeps your progress and settings on this computer; when a remote configuration address is set, it fetches its ad settings from there.",
            "Unsere Datenschutzerklärung ist in deinem Browser geöffnet. Bitewater speichert Fortschritt und Einstellungen auf diesem Rechner; ist eine Adresse für die Fernkonfiguration gesetzt, holt es dort seine Werbeeinstellungen ab.",
            "Nuestra política de privacidad se ha abierto en tu navegador. Bitewater guarda tu progreso y tus ajustes en este ordenador; si hay una dirección de configuración remota, descarga de allí los ajustes de anuncios.");
        E("more.title", "More Games", "Mehr Spiele", "Más juegos");
        E("more.body", "More from the makers of Bitewater:", "Mehr von den Machern von Bitewater:", "Más de los creadores de Bitewater:");
        E("more.rate", "Rate Bitewater", "Bitewater bewerten", "Valora Bitewater");
        E("quit.title", "Quit Bitewater?", "Bitewater beenden?", "¿Salir de Bitewater?");
        // Tells the player that nothing is lost by quitting, so saving must not depend on a step
        // that comes after the answer.
        E("quit.body", "Your progress and settings are saved.", "Fortschritt und Einstellungen sind gespeichert.", "Tu progreso y tus ajustes están guardados.");
        E("quit.yes", "Quit", "Beenden", "Salir");
        E("quit.stay", "Stay", "Bleiben", "Quedarme");
        E("rate.title", "Enjoying Bitewater?", "Gefällt dir Bitewater?", "¿Te gusta Bitewater?");
        E("rate.message", "If the crocodile made you grin, please take a moment to rate the game. It helps a lot!",
            "Hat dich das Krokodil zum Grinsen gebracht? Dann nimm dir kurz Zeit für eine Bewertung. Das hilft uns sehr!",
            "Si el cocodrilo te ha sacado una sonrisa, tómate un momento para valorar el juego. ¡Nos ayuda muchísimo!");
        E("rate.yes", "Rate it", "Bewerten", "Valorar");
        E("rate.no", "Not now", "Später", "Ahora no");

        // ---- house ads and the games they show ----
        E("ad.tag", "AD", "ANZEIGE", "ANUNCIO");
        E("ad.interstitial", "Advertisement · {0}", "Werbung · {0}", "Publicidad · {0}");
        E("ad.rewarded", "Rewarded video · {0}", "Video mit Belohnung · {0}", "Vídeo con recompensa · {0}");
        E("ad.get", "Get it free", "Gratis holen", "Consíguelo gratis");
        E("ad.skip", "Skip", "Überspringen", "Saltar");
        // The unit stays an abbreviation, which spares a singular and a plural form: 1 gives
        // "Reward in 1 s" and 5 gives "Reward in 5 s". The other countdown texts with {0} s work
        // the same way.
        E("ad.rewardIn", "Reward in {0} s", "Belohnung in {0} s", "Recompensa en {0} s");
        E("ad.rewardEarned", "Reward earned!", "Belohnung verdient!", "¡Recompensa conseguida!");
        // Each advertised game has two entries, its title and the same key with ".tagline". A new
        // game needs both, with the identifier spelled alike.
        E("game.gullgale", "Gull Gale", "Möwensturm", "Gaviota Galerna");
        E("game.gullgale.tagline", "Ride the storm winds and steal every chip on the pier.", "Reite den Sturm und klau jede Pommes am Pier.",
            "Cabalga el temporal y roba todas las patatas del muelle.");
        E("game.harbourhopper", "Harbour Hopper", "Hafenhüpfer", "Saltapuertos");
        E("game.harbourhopper.tagline", "A frog, a harbour, four hundred boats. Hop!", "Ein Frosch, ein Hafen, vierhundert Boote. Hüpf!",
            "Una rana, un puerto, cuatrocientos barcos. ¡Salta!");
        E("game.reefracer", "Reef Racer", "Riffrenner", "Carrera en el arrecife");
        E("game.reefracer.tagline", "Race turtles through the coral at full speed.", "Rase mit Schildkröten in vollem Tempo durchs Korallenriff.",
            "Compite con tortugas entre los corales a toda velocidad.");
        E("game.sharkshift", "Shark Shift", "Haischicht", "Turno de tiburones");
        E("game.sharkshift.tagline", "Night shift at the aquarium. Don't feed the staff.", "Nachtschicht im Aquarium. Personal bitte nicht füttern.",
            "Turno de noche en el acuario. Prohibido dar de comer al personal.");

        // ---- best scores ----
        E("board.characters", "Best score:  Crocodile {0}   ·   Zibb {1}", "Rekord:  Krokodil {0}   ·   Zibb {1}", "Récord:  Cocodrilo {0}   ·   Zibb {1}");
        E("board.mission", "{0} · {1}", "{0} · {1}", "{0} · {1}");
        // The column headings have a capital after the dot, unlike board.empty and board.watch.
        // With ordinal lookup that capital is part of the key.
        E("board.Rank", "Rank", "Platz", "Puesto");
        E("board.Score", "Score", "Punkte", "Puntos");
        E("board.Hits", "Hits", "Treffer", "Golpes");
        E("board.Time", "Time", "Zeit", "Tiempo");
        E("board.Hunter", "Hunter", "Jäger", "Cazador");
        E("board.Date", "Date", "Datum", "Fecha");
        E("board.empty", "No runs kept yet: finish a run of this mission and it shows here.",
            "Noch keine Runden: Spiel diese Mission einmal zu Ende, dann steht sie hier.",
            "Aún no hay partidas: termina una partida de esta misión y aparecerá aquí.");
        E("board.watch", "Watch", "Ansehen", "Ver");
        // The 20 is written into the text and does not follow any setting. If the number of kept
        // runs changes, the three languages must be edited along with it.
        E("replays.hint", "Pick a run to watch it: the last 20 and the best of each mission and hunter are kept.",
            "Wähle eine Runde zum Ansehen: die letzten 20 und die beste jeder Mission und jedes Jägers bleiben.",
            "Elige una partida para verla: se guardan las 20 últimas y la mejor de cada misión y cazador.");
        E("replays.Mission", "Mission", "Mission", "Misión");
        E("replays.Hunter", "Hunter", "Jäger", "Cazador");
        E("replays.Date", "Date", "Datum", "Fecha");
        E("replays.Score", "Score", "Punkte", "Puntos");
        E("replays.Hits", "Hits", "Treffer", "Golpes");
        E("replays.Length", "Length", "Dauer", "Duración");
        E("replays.newer", "< Newer", "< Neuere", "< Recientes");
        E("replays.older", "Older >", "Ältere >", "Anteriores >");
        E("replays.page", "Page {0} of {1}  ·  {2} runs", "Seite {0} von {1}  ·  {2} Runden", "Página {0} de {1}  ·  {2} partidas");
        E("replays.empty", "No runs kept yet: play a mission and its run is kept here.",
            "Noch keine Runden: spiel eine Mission, dann steht ihre Runde hier.", "Aún no hay partidas: juega una misión y se guardará aquí.");
        // Differs from replays.empty in what the player can do: there, playing a mission fills the
        // list, while here no run can be kept until the game has a folder it may write to.
        E("replays.noFolder", "Runs are kept only when the game has a data folder it may write to.",
            "Runden bleiben nur, wenn das Spiel einen Datenordner hat, in den es schreiben darf.",
            "Las partidas solo se guardan si el juego tiene una carpeta de datos en la que puede escribir.");
        E("replays.best", "BEST", "BESTE", "MEJOR");
        E("replays.otherBuild", "OTHER BUILD", "ANDERE VERSION", "OTRA VERSIÓN");
        E("replays.damaged", "DAMAGED: {0}", "BESCHÄDIGT: {0}", "DAÑADA: {0}");
        // Three slots separated by dots, in the same order in each language, so the caller's
        // argument order is also the order on screen.
        E("replay.title", "REPLAY  ·  {0}  ·  {1}  ·  {2}", "WIEDERHOLUNG  ·  {0}  ·  {1}  ·  {2}", "REPETICIÓN  ·  {0}  ·  {1}  ·  {2}");
        E("replay.playing", "Playing", "Läuft", "Reproduciendo");
        E("replay.paused", "Paused", "Pause", "En pausa");
        E("replay.end", "End", "Ende", "Fin");
        E("replay.hudOff", "HUD off", "HUD aus", "HUD oculto");
        E("replay.follow", "Follow camera", "Folgekamera", "Cámara de seguimiento");
        E("replay.free", "Free camera", "Freie Kamera", "Cámara libre");
        // Lists the keys of the replay view as plain text, so a change to those keys has to be
        // repeated here three times. Square brackets mean nothing to the formatter; a literal
        // curly brace in a formatted text would have to be doubled.
        E("replay.keys", "Space play/pause  ·  . one frame  ·  [ ] speed  ·  Left/Right 5 s  ·  0-9 jump  ·  C camera (WASD QE, drag)  ·  H HUD  ·  F12 shot  ·  Esc back",
            "Leertaste Start/Pause  ·  . ein Bild  ·  [ ] Tempo  ·  Links/Rechts 5 s  ·  0-9 springen  ·  C Kamera (WASD QE, ziehen)  ·  H HUD  ·  F12 Bild  ·  Esc zurück",
            "Espacio reproducir/pausa  ·  . un fotograma  ·  [ ] velocidad  ·  Izq./Der. 5 s  ·  0-9 saltar  ·  C cámara (WASD QE, arrastrar)  ·  H HUD  ·  F12 captura  ·  Esc volver");
        E("credits.design", "Design, code, art and sound", "Design, Code, Grafik und Ton", "Diseño, código, arte y sonido");
        E("credits.team", "The Bitewater team", "Das Bitewater-Team", "El equipo de Bitewater");
        E("credits.drawing", "Drawing, windows and audio", "Grafik, Fenster und Audio", "Gráficos, ventanas y audio");
        E("credits.raylib", "Raylib, through Raylib-cs", "Raylib, über Raylib-cs", "Raylib, a través de Raylib-cs");
        E("credits.physics", "Physics", "Physik", "Física");
        E("credits.jitter", "Jitter2", "Jitter2", "Jitter2");
        E("credits.runtime", "Runtime", "Laufzeit", "Entorno de ejecución");
        E("credits.dotnet", ".NET", ".NET", ".NET");
        // Reads on into credits.ownCode: "Every model, picture, sound and tune" and then "made by
        // the game's own code". Edit the two together; the Spanish "creados" agrees with the nouns
        // listed here.
        E("credits.made", "Every model, picture, sound and tune", "Jedes Modell, Bild, Geräusch und jede Melodie", "Cada modelo, imagen, sonido y melodía");
        E("credits.ownCode", "made by the game's own code", "erzeugt vom Spiel selbst", "creados por el propio código del juego");
        E("credits.back", "Back to title", "Zurück zum Titel", "Volver al título");

        // ---- in the run ----
        E("hud.metres", "{0} m", "{0} m", "{0} m");
        E("hud.level", "Lv {0}", "Lv {0}", "Nv {0}");
        // the letters on the bars' badges, so the bars are told apart without their colours
        E("hud.healthIcon", "+", "+", "+");
        E("hud.energyIcon", "E", "E", "E");
        // Two capital letters I, which look like the bars of a pause sign without needing a
        // special glyph.
        E("hud.pause", "II", "II", "II");
        E("hud.briefing", "Mission briefing", "Einsatzbesprechung", "Instrucciones de la misión");
        E("pause.title", "Paused", "Pause", "En pausa");
        E("pause.continue", "Continue", "Weiter", "Continuar");
        E("end.title", "Mission over", "Mission beendet", "Fin de la misión");
        E("end.points", "POINTS", "PUNKTE", "PUNTOS");
        E("end.next", "Next mission", "Nächste Mission", "Siguiente misión");
        E("end.watch", "Watch replay", "Wiederholung ansehen", "Ver repetición");
        // The three win texts climb with the result: the first praises mere survival, the second
        // says tasks are still open, the third celebrates full success. The number is part of the
        // key, so swapping the texts would praise the wrong result.
        E("end.win1", "Glad you escaped the mission alive!", "Zum Glück bist du heil davongekommen!", "¡Menos mal que has salido con vida!");
        E("end.win2", "Good job, try to complete all tasks!", "Gut gemacht! Schaffst du auch alle Aufgaben?", "¡Bien hecho! ¿Te atreves con todas las tareas?");
        E("end.win3", "Mission success, you're a hero!", "Mission erfüllt, du bist ein Held!", "¡Misión cumplida, eres todo un héroe!");
        E("end.died", "You died, please try again", "Du bist erledigt. Versuch's noch mal!", "Has caído. ¡Inténtalo otra vez!");
        E("end.reset", "Mission reset", "Mission zurückgesetzt", "Misión reiniciada");
        E("end.freePlay", "Free play complete, good job!", "Freies Spiel vorbei, gut gemacht!", "Fin del juego libre, ¡bien hecho!");
        // {0} to {2} must be numbers for N0 to work, while {3} arrives as finished text. With 12,
        // 3400, 150 and "1:25" the English line reads "Hits 12  ·  Points 3,400  ·  XP +150  ·
        // Time 1:25".
        E("end.stats", "Hits {0:N0}  ·  Points {1:N0}  ·  XP +{2:N0}  ·  Time {3}", "Treffer {0:N0}  ·  Punkte {1:N0}  ·  EP +{2:N0}  ·  Zeit {3}",
            "Golpes {0:N0}  ·  Puntos {1:N0}  ·  XP +{2:N0}  ·  Tiempo {3}");
        E("end.relaxed", "Relaxed mode: not counted for best scores or achievements",
            "Entspannter Modus: zählt nicht für Rekorde und Erfolge",
            "Modo relajado: no cuenta para récords ni logros");
        E("wave.prepare", "Prepare for wave", "Mach dich bereit für die Welle", "Prepárate para la oleada");
        // Has no unit, so the argument must be readable on its own, such as "0:45". hud.nextWave
        // differs: it adds the " s" itself and takes a bare number.
        E("wave.timer", "Time left {0}", "Noch {0}", "Quedan {0}");
        E("wave.number", "Wave #{0}", "Welle {0}", "Oleada {0}");
        // German capitals write ß as SS, hence "BEISSEN" here beside "Beißen" in key.bite. Capital
        // texts have entries of their own, which avoids relying on upper-casing at run time.
        E("touch.bite", "BITE", "BEISSEN", "MORDER");
        E("touch.jump", "JUMP", "SPRUNG", "SALTO");

        // ---- captions ----
        E("cap.horn", "[Horn: a wave is coming]", "[Horn: eine Welle kommt]", "[Bocina: llega una oleada]");
        E("cap.ghoulStrike", "[Ghoul strikes]", "[Ghul schlägt zu]", "[El gul ataca]");
        E("cap.pickup", "[Pick-up collected]", "[Eingesammelt]", "[Objeto recogido]");
        E("cap.lowHealth", "[Warning: low health]", "[Warnung: wenig Leben]", "[Aviso: poca salud]");
        E("cap.lowEnergy", "[Warning: low energy]", "[Warnung: wenig Energie]", "[Aviso: poca energía]");
        E("cap.taskDone", "[Chime: task complete]", "[Glockenspiel: Aufgabe geschafft]", "[Campanilla: tarea cumplida]");
        // the voices speak no words: the captions say what they mean
        E("cap.voice.ReadyMission", "{0}: [eager growl – ready!]", "{0}: [gieriges Knurren – bereit!]", "{0}: [gruñido impaciente: ¡listo!]");
        E("cap.voice.OrdersReceived", "{0}: [short grunt – got it]", "{0}: [kurzes Brummen – verstanden]", "{0}: [gruñido corto: entendido]");
        E("cap.voice.Powerup", "{0}: [happy rumble – healed]", "{0}: [zufriedenes Grollen – geheilt]", "{0}: [ronroneo feliz: curado]");
        E("cap.voice.LowHealth", "{0}: [weak whimper – badly hurt]", "{0}: [schwaches Wimmern – schwer verletzt]", "{0}: [gemido débil: malherido]");
        E("cap.voice.WhenHit", "{0}: [yelp – hit]", "{0}: [Aufjaulen – getroffen]", "{0}: [chillido: golpe recibido]");
        E("cap.voice.Idle", "{0}: [bored sigh]", "{0}: [gelangweiltes Seufzen]", "{0}: [suspiro aburrido]");
        E("cap.voice.FreePlayAttack", "{0}: [battle roar]", "{0}: [Kampfgebrüll]", "{0}: [rugido de ataque]");
        E("cap.voice.Reload", "{0}: [snort – energy up]", "{0}: [Schnauben – Energie aufgefüllt]", "{0}: [resoplido: energía recargada]");
        E("cap.voice.other", "{0}: [grunts]", "{0}: [brummt]", "{0}: [gruñe]");

        // ---- settings ----
        E("set.title", "Settings", "Einstellungen", "Ajustes");
        E("set.page.display", "Sound & Display", "Ton & Anzeige", "Sonido y pantalla");
        E("set.page.controls", "Controls", "Steuerung", "Controles");
        E("set.page.keys", "Keys", "Tasten", "Teclas");
        E("set.page.access", "Accessibility", "Barrierefreiheit", "Accesibilidad");
        E("set.master", "Master volume", "Gesamtlautstärke", "Volumen general");
        // The German leaves out the word for volume here and in set.effects, which keeps the
        // labels short; "Gesamtlautstärke" in the entry before sets the context.
        E("set.music", "Music volume", "Musik", "Volumen de la música");
        E("set.effects", "Effects volume", "Effekte", "Volumen de efectos");
        E("set.fullscreen", "Full screen", "Vollbild", "Pantalla completa");
        E("set.windowSize", "Window size", "Fenstergröße", "Tamaño de ventana");
        E("set.frameRate", "Frame rate", "Bildrate", "Fotogramas");
        E("set.vsync", "V-sync", "V-Sync", "V-sync");
        E("set.fps", "{0} fps", "{0} fps", "{0} fps");
        E("set.unlimited", "Unlimited", "Unbegrenzt", "Sin límite");
        E("set.quality", "Graphics quality", "Grafikqualität", "Calidad gráfica");
        E("set.low", "Low", "Niedrig", "Baja");
        E("set.medium", "Medium", "Mittel", "Media");
        E("set.high", "High", "Hoch", "Alta");
        E("set.language", "Language", "Sprache", "Idioma");
        // Not a copy of set.page.controls: the Spanish has the singular "Control" here and
        // "Controles" for the page, so the two keys cannot be merged.
        E("set.controls", "Controls", "Steuerung", "Control");
        E("set.keyboard", "Keyboard", "Tastatur", "Teclado");
        E("set.gamepad", "Gamepad", "Gamepad", "Mando");
        E("set.touch", "On-screen touch", "Touch-Steuerung", "Táctil en pantalla");
        E("set.cameraSpeed", "Camera drag speed", "Kameratempo", "Velocidad de cámara");
        E("set.invert", "Invert camera drag", "Kamera invertieren", "Invertir cámara");
        E("set.progress", "Progress", "Fortschritt", "Progreso");
        E("set.resetProgress", "Reset progress", "Zurücksetzen", "Borrar progreso");
        // The player agrees to exactly this list, so it has to match what a reset clears. If a
        // reset comes to clear something else, it belongs in the question in the three languages.
        E("set.resetQuestion", "Reset all progress? Experience, mission results, achievements and best scores are lost.",
            "Den gesamten Fortschritt löschen? Erfahrung, Missionsergebnisse, Erfolge und Rekorde gehen verloren.",
            "¿Borrar todo el progreso? Se perderán la experiencia, los resultados de las misiones, los logros y los récords.");
        E("set.reset", "Reset", "Löschen", "Borrar");
        E("set.defaultKeys", "Default keys", "Standardtasten", "Teclas por defecto");
        E("set.keyNotChanged", "Key not changed", "Taste nicht geändert", "Tecla sin cambios");
        E("set.pressKey", "Press a key...", "Taste drücken …", "Pulsa una tecla…");
        // The quotation marks around {0} follow each language: none in English, „ “ in German, « »
        // in Spanish. Pass the bare action name, or it is quoted twice. Since Esc cancels the
        // prompt, it cannot be chosen as the new key.
        E("set.pressKeyFor", "Press the new key for {0} (Esc to cancel)", "Neue Taste für „{0}“ drücken (Esc bricht ab)",
            "Pulsa la nueva tecla para «{0}» (Esc para cancelar)");
        E("set.keySet", "{0}: {1}", "{0}: {1}", "{0}: {1}");
        E("set.alsoKeys", "also {0}", "auch {0}", "también {0}");
        E("set.keyKept", "{0} is kept for the menus", "{0} ist für die Menüs reserviert", "{0} está reservada para los menús");
        // {0} is the key and {1} the action that holds it: "J" and key.jump give "J is already
        // used for Jump". set.keyKept covers the other refusal, where the menus hold the key and
        // there is no action to name.
        E("set.keyUsed", "{0} is already used for {1}", "{0} ist schon mit „{1}“ belegt", "{0} ya se usa para «{1}»");
        E("set.noBinding", "This action has no key table", "Für diese Aktion gibt es keine Tastenbelegung", "Esta acción no tiene teclas asignadas");
        E("set.biteMode", "Bite key", "Beißtaste", "Tecla de morder");
        E("set.bitePress", "Press to bite", "Drücken zum Beißen", "Pulsar para morder");
        E("set.biteHold", "Hold to repeat", "Halten für Dauerbiss", "Mantener para repetir");
        E("set.biteToggle", "Press on / off", "An / aus per Druck", "Pulsar: sí / no");
        E("set.captions", "Captions", "Untertitel", "Subtítulos");
        E("set.textSize", "Text size", "Textgröße", "Tamaño del texto");
        // Takes a whole percentage, not a fraction: 80 gives "80 %", whereas 0.8 would not be
        // multiplied by 100.
        E("set.percent", "{0} %", "{0} %", "{0} %");
        E("set.palette", "Colours", "Farben", "Colores");
        E("set.paletteStandard", "Standard", "Standard", "Estándar");
        E("set.paletteCb", "Colour-blind", "Farbenblind", "Daltonismo");
        E("set.shake", "Camera shake", "Kamerawackeln", "Temblor de cámara");
        E("set.hitStop", "Hit-stop", "Trefferpause", "Pausa al golpear");
        E("set.flashes", "Screen flashes", "Bildschirmblitze", "Destellos");
        E("set.full", "Full", "Voll", "Completo");
        E("set.reduced", "Reduced", "Reduziert", "Reducido");
        // The key says none, but the player reads "Off". It completes the scale of set.full and
        // set.reduced.
        E("set.none", "Off", "Aus", "No");
        E("set.relaxed", "Relaxed mode", "Entspannter Modus", "Modo relajado");
        // The "key." entries mix two groups. These first ones name actions, and from key.leftCtrl
        // on they name keys on the keyboard. So key.turnLeft is something the hunter does, while
        // key.left is the left arrow key.
        E("key.swimForward", "Swim forward", "Vorwärts schwimmen", "Nadar adelante");
        E("key.swimBack", "Swim back", "Rückwärts schwimmen", "Nadar atrás");
        E("key.turnLeft", "Turn left", "Links drehen", "Girar a la izquierda");
        E("key.turnRight", "Turn right", "Rechts drehen", "Girar a la derecha");
        E("key.bite", "Bite", "Beißen", "Morder");
        E("key.jump", "Jump", "Springen", "Saltar");
        E("key.none", "—", "—", "—");
        // Passes a name through unchanged, so a key that needs no translation, such as a letter,
        // can take the same path as the translated ones below.
        E("key.named", "{0}", "{0}", "{0}");
        E("key.leftCtrl", "Left Ctrl", "Strg links", "Ctrl izq.");
        E("key.rightCtrl", "Right Ctrl", "Strg rechts", "Ctrl der.");
        E("key.leftShift", "Left Shift", "Umschalt links", "Mayús izq.");
        E("key.rightShift", "Right Shift", "Umschalt rechts", "Mayús der.");
        E("key.space", "Space", "Leertaste", "Espacio");
        E("key.up", "Up", "Pfeil hoch", "Flecha arriba");
        E("key.down", "Down", "Pfeil runter", "Flecha abajo");
        E("key.left", "Left", "Pfeil links", "Flecha izquierda");
        E("key.right", "Right", "Pfeil rechts", "Flecha derecha");
        // ---- what counts and where to go: the HUD's list, the briefings' rules, honest locks ----
        E("hud.overtime", "Overtime", "Nachspielzeit", "Prórroga");
        // Wraps a finished task text: with "Destroy 5 sharks" in {0} it gives "Destroy 5 sharks ·
        // ends the run". brief.endsAtOnce does the same in brackets for the briefing.
        E("hud.endsRun", "{0} · ends the run", "{0} · beendet die Runde", "{0} · termina la partida");
        E("hud.escape", "Get away! {0} s", "Nichts wie weg! {0} s", "¡Huye! {0} s");
        E("hud.wave", "Wave {0}: {1} ghouls", "Welle {0}: {1} Ghule", "Oleada {0}: {1} espectros");
        E("hud.nextWave", "Next wave in {0} s", "Nächste Welle in {0} s", "Próxima oleada en {0} s");
        E("popup.xpHint", "Pick up XP!", "EP einsammeln!", "¡Recoge la XP!");
        E("brief.endsAtOnce", "{0} (ends the mission at once)", "{0} (beendet die Mission sofort)", "{0} (termina la misión al instante)");
        // The 90 is fixed text, unlike the seconds in brief.boss, which come in through {0}. A
        // different clock length must be edited here in each language.
        E("brief.clock", "90 s on the clock, but the run lasts as long as your energy: bite people to refill it.",
            "90 s auf der Uhr, doch die Runde dauert, solange deine Energie reicht: Beiß Leute, um sie aufzufüllen.",
            "90 s en el reloj, pero la partida dura lo que dure tu energía: muerde a la gente para recargarla.");
        // The space at the end, present in the three languages, separates this sentence from a
        // text joined on after it. Trimming it would run the two together.
        E("brief.pod", "One task ends the mission at once, for fewer stars than doing them all. ",
            "Eine Aufgabe beendet die Mission sofort, mit weniger Sternen als alle zusammen. ",
            "Una tarea termina la misión al instante, con menos estrellas que hacerlas todas. ");
        // {0} is the number of seconds the player must survive after the last whale. Pass the same
        // value that decides the win, or the briefing promises a different time.
        E("brief.boss", "After the last whale, get away: you win {0} s later. The run lasts as long as your energy.",
            "Nach dem letzten Wal nichts wie weg: {0} s später hast du gewonnen. Die Runde dauert, solange deine Energie reicht.",
            "Tras la última ballena, huye: ganas {0} s después. La partida dura lo que dure tu energía.");
        E("brief.freePlay", "Points for every bite; ghouls rise in waves. The run ends when your energy or health runs out.",
            "Punkte für jeden Biss; Ghule kommen in Wellen. Die Runde endet, wenn Energie oder Leben aufgebraucht sind.",
            "Puntos por cada mordisco; los espectros llegan en oleadas. La partida acaba cuando se agota tu energía o tu salud.");
        // Both suggestions are advice in their wording, in contrast to select.needsLevel, which
        // states a condition for playing. This one takes a mission's name and the next one a level
        // number.
        E("select.suggestedAfter", "Suggested after {0}", "Empfohlen nach {0}", "Recomendada tras {0}");
        E("select.suggestedLevel", "Suggested from level {0}", "Empfohlen ab Level {0}", "Recomendada desde el nivel {0}");
        E("select.cardBest", "Best {0:N0}", "Rekord {0:N0}", "Récord {0:N0}");
        // The start of a sentence built from parts. With "sharks", ach.or and "whales" joined into
        // {1} and 10 in {0} it gives "Hit 10 sharks or whales"; ach.countsTwice with "whale" then
        // adds " (a whale counts 2)". ach.anyKind can fill {1} in place of a list of kinds.
        E("ach.asks", "Hit {0:N0} {1}", "{0:N0} {1} treffen", "Golpea {0:N0} {1}");
        // The spaces on both sides are needed, since the nouns are joined to it directly.
        // ach.countsTwice likewise starts with its own space.
        E("ach.or", " or ", " oder ", " o ");
        E("ach.anyKind", "things of any kind", "Dinge jeder Art", "cosas de cualquier tipo");
        E("ach.countsTwice", " (a {0} counts 2)", " ({0} zählt doppelt)", " ({0} cuenta doble)");
        // The 50 is typed into the text and has to match what a watched video adds to the tally
        // shown by title.videoBonus.
        E("title.videoGives", "Each video watched to the end adds 50 to this tally; it changes nothing in play.",
            "Jedes ganz angesehene Video zählt 50 dazu; am Spiel ändert das nichts.",
            "Cada vídeo visto hasta el final suma 50 a este contador; no cambia nada en el juego.");

        // From here the table is seen through a read-only interface, which offers no way to add or
        // replace entries. The arrays inside are ordinary ones shared by all readers, so callers
        // must treat them as read-only.
        return d;
    }
}
