/*
 * Creates the SQLite tables and indexes for crash reports, operator tokens, hosted videos, uploads
 * and push messages, and removes them again on rollback. Up builds parent tables before the ones
 * that refer to them, then adds the indexes; Down drops the referring tables first. PushMessages
 * depends on PushInstallations, HostedVideos on both OperatorTokens and TusUploads, and
 * CrashReports stands alone. SQLite stores TEXT of any length, so the maxLength values describe
 * the EF Core model and the database won't reject a longer string.
 */
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Zelvora.Server.Data.Migrations.Sqlite
{
    /// <inheritdoc />
    public partial class AppServices : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // Autoincrement keeps SQLite from handing out the id of a deleted row again.
            // ReceivedAtMs and OccurredAtMs are both NOT NULL, so a writer has to supply both
            // times. Handled is an INTEGER, 0 or 1, because SQLite has no boolean type.
            migrationBuilder.CreateTable(
                name: "CrashReports",
                columns: table => new
                {
                    Id = table.Column<int>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    EventId = table.Column<string>(type: "TEXT", maxLength: 32, nullable: false),
                    ReceivedAtMs = table.Column<long>(type: "INTEGER", nullable: false),
                    OccurredAtMs = table.Column<long>(type: "INTEGER", nullable: false),
                    Handled = table.Column<bool>(type: "INTEGER", nullable: false),
                    Level = table.Column<string>(type: "TEXT", maxLength: 16, nullable: false),
                    ExceptionType = table.Column<string>(type: "TEXT", maxLength: 200, nullable: false),
                    Message = table.Column<string>(type: "TEXT", maxLength: 4000, nullable: false),
                    Release = table.Column<string>(type: "TEXT", maxLength: 100, nullable: false),
                    Platform = table.Column<string>(type: "TEXT", maxLength: 100, nullable: false),
                    Stack = table.Column<string>(type: "TEXT", maxLength: 64000, nullable: false),
                    Payload = table.Column<string>(type: "TEXT", maxLength: 64000, nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_CrashReports", x => x.Id);
                });

            // Has to exist before HostedVideos, whose foreign key points here. There is a column
            // for the token's hash and none for the token itself, so a lookup must hash the
            // presented value and compare hashes.
            migrationBuilder.CreateTable(
                name: "OperatorTokens",
                columns: table => new
                {
                    Id = table.Column<int>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    Scope = table.Column<string>(type: "TEXT", maxLength: 16, nullable: false),
                    Name = table.Column<string>(type: "TEXT", maxLength: 100, nullable: false),
                    TokenHash = table.Column<string>(type: "TEXT", maxLength: 64, nullable: false),
                    CreatedAtMs = table.Column<long>(type: "INTEGER", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_OperatorTokens", x => x.Id);
                });

            // Created before PushMessages, which refers to its integer Id; InstallationId is a
            // separate text identifier, made unique by an index below. TokenIssuedAtMs is kept
            // apart from CreatedAtMs, so a token can be replaced without losing the row's creation
            // time.
            migrationBuilder.CreateTable(
                name: "PushInstallations",
                columns: table => new
                {
                    Id = table.Column<int>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    InstallationId = table.Column<string>(type: "TEXT", maxLength: 64, nullable: false),
                    SecretHash = table.Column<string>(type: "TEXT", maxLength: 64, nullable: false),
                    Token = table.Column<string>(type: "TEXT", maxLength: 64, nullable: false),
                    TokenIssuedAtMs = table.Column<long>(type: "INTEGER", nullable: false),
                    CreatedAtMs = table.Column<long>(type: "INTEGER", nullable: false),
                    LastSeenAtMs = table.Column<long>(type: "INTEGER", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_PushInstallations", x => x.Id);
                });

            // The key is text without autoincrement, so the code that inserts a row must supply
            // the Id. CompletedAtMs may be null, which lets a row hold Length and Offset before
            // there is any completion time.
            migrationBuilder.CreateTable(
                name: "TusUploads",
                columns: table => new
                {
                    Id = table.Column<string>(type: "TEXT", maxLength: 32, nullable: false),
                    Length = table.Column<long>(type: "INTEGER", nullable: false),
                    Offset = table.Column<long>(type: "INTEGER", nullable: false),
                    Metadata = table.Column<string>(type: "TEXT", maxLength: 4000, nullable: false),
                    CreatedAtMs = table.Column<long>(type: "INTEGER", nullable: false),
                    CompletedAtMs = table.Column<long>(type: "INTEGER", nullable: true)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_TusUploads", x => x.Id);
                });

            // PushInstallationId is an int to match the key it refers to, while this table's own
            // Id is a long; SQLite stores both as INTEGER. The text columns are all NOT NULL, so a
            // message without a link or data still needs a string there. DeliveredAtMs may be
            // null, so a message can be stored before it has a delivery time.
            migrationBuilder.CreateTable(
                name: "PushMessages",
                columns: table => new
                {
                    Id = table.Column<long>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    PushInstallationId = table.Column<int>(type: "INTEGER", nullable: false),
                    Title = table.Column<string>(type: "TEXT", maxLength: 200, nullable: false),
                    Body = table.Column<string>(type: "TEXT", maxLength: 4000, nullable: false),
                    Link = table.Column<string>(type: "TEXT", maxLength: 4000, nullable: false),
                    ChannelId = table.Column<string>(type: "TEXT", maxLength: 100, nullable: false),
                    From = table.Column<string>(type: "TEXT", maxLength: 100, nullable: false),
                    DataJson = table.Column<string>(type: "TEXT", maxLength: 4000, nullable: false),
                    CreatedAtMs = table.Column<long>(type: "INTEGER", nullable: false),
                    DeliveredAtMs = table.Column<long>(type: "INTEGER", nullable: true)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_PushMessages", x => x.Id);
                    // Deleting an installation deletes its messages too, delivered or not: if
                    // installation 7 has three messages, removing it takes four rows in all.
                    table.ForeignKey(
                        name: "FK_PushMessages_PushInstallations_PushInstallationId",
                        column: x => x.PushInstallationId,
                        principalTable: "PushInstallations",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // Comes after OperatorTokens and TusUploads because it refers to both. Neither
            // reference may be null, so the token and the upload must be stored before the video.
            migrationBuilder.CreateTable(
                name: "HostedVideos",
                columns: table => new
                {
                    Id = table.Column<int>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    OperatorTokenId = table.Column<int>(type: "INTEGER", nullable: false),
                    Name = table.Column<string>(type: "TEXT", maxLength: 200, nullable: false),
                    Description = table.Column<string>(type: "TEXT", maxLength: 4000, nullable: false),
                    UploadId = table.Column<string>(type: "TEXT", maxLength: 32, nullable: false),
                    CreatedAtMs = table.Column<long>(type: "INTEGER", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_HostedVideos", x => x.Id);
                    // Removing an operator token removes its videos, but their TusUploads rows
                    // stay, since a cascade runs from the principal table to the dependent one and
                    // not back.
                    table.ForeignKey(
                        name: "FK_HostedVideos_OperatorTokens_OperatorTokenId",
                        column: x => x.OperatorTokenId,
                        principalTable: "OperatorTokens",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                    // Deleting an upload also deletes the video that uses it, so a clean-up of
                    // TusUploads must spare the uploads of videos that are to be kept.
                    table.ForeignKey(
                        name: "FK_HostedVideos_TusUploads_UploadId",
                        column: x => x.UploadId,
                        principalTable: "TusUploads",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // A second report with the same EventId is rejected on insert, so a resent event can't
            // be stored twice.
            migrationBuilder.CreateIndex(
                name: "IX_CrashReports_EventId",
                table: "CrashReports",
                column: "EventId",
                unique: true);

            // Not unique, as several reports can arrive in the same millisecond. Lets queries sort
            // or cut off by arrival time without scanning the table.
            migrationBuilder.CreateIndex(
                name: "IX_CrashReports_ReceivedAtMs",
                table: "CrashReports",
                column: "ReceivedAtMs");

            // One token may have many videos, so this isn't unique. SQLite doesn't index foreign
            // key columns by itself, and without this the cascade from OperatorTokens would scan
            // the table.
            migrationBuilder.CreateIndex(
                name: "IX_HostedVideos_OperatorTokenId",
                table: "HostedVideos",
                column: "OperatorTokenId");

            // Allows one video at most per upload; linking a second video to the same upload
            // fails.
            migrationBuilder.CreateIndex(
                name: "IX_HostedVideos_UploadId",
                table: "HostedVideos",
                column: "UploadId",
                unique: true);

            // A hash matches one row at most, so it leads to a single scope and name.
            migrationBuilder.CreateIndex(
                name: "IX_OperatorTokens_TokenHash",
                table: "OperatorTokens",
                column: "TokenHash",
                unique: true);

            // Settles two simultaneous registrations of the same InstallationId: one insert
            // succeeds and the other fails, whatever either caller checked beforehand.
            migrationBuilder.CreateIndex(
                name: "IX_PushInstallations_InstallationId",
                table: "PushInstallations",
                column: "InstallationId",
                unique: true);

            // A Token identifies one installation at most, so giving a row a token that another
            // row holds fails.
            migrationBuilder.CreateIndex(
                name: "IX_PushInstallations_Token",
                table: "PushInstallations",
                column: "Token",
                unique: true);

            // Column order matters: with PushInstallationId first, the index serves searches by
            // installation alone as well as by installation and delivery time, such as
            // installation 7 with DeliveredAtMs null. It also serves the cascade from
            // PushInstallations, so that foreign key needs no index of its own.
            migrationBuilder.CreateIndex(
                name: "IX_PushMessages_PushInstallationId_DeliveredAtMs",
                table: "PushMessages",
                columns: new[] { "PushInstallationId", "DeliveredAtMs" });
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // Dropping a table drops its indexes with it, so no DropIndex calls are needed.
            // CrashReports has no foreign keys and could go at any point.
            migrationBuilder.DropTable(
                name: "CrashReports");

            // Goes before OperatorTokens and TusUploads, so that no foreign key is left pointing
            // at a table that is gone.
            migrationBuilder.DropTable(
                name: "HostedVideos");

            // Refers to PushInstallations, so it has to go before that table.
            migrationBuilder.DropTable(
                name: "PushMessages");

            migrationBuilder.DropTable(
                name: "OperatorTokens");

            migrationBuilder.DropTable(
                name: "TusUploads");

            migrationBuilder.DropTable(
                name: "PushInstallations");
        }
    }
}
